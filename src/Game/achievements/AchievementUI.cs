using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>One achievement in the list: its name, its description and its picture, which turns slowly once earned.</summary>
public class AchievementUI : Component
{
    public TextLocalizer? nameKey, descriptionKey;
    /// <summary>The column that stacks the name over the description.</summary>
    public VerticalLayoutGroup? textColumn;

    /// <summary>Room the picture needs, and what the text column leaves free around itself, in canvas units.</summary>
    public const float IconHeight = 116f;

    /// <summary>How tall the entry must be for its name and description to stand whole at a cell width.</summary>
    public float NeededHeight(float cellWidth)
    {
        if (textColumn == null || textColumn.GetComponent<RectTransform>() is not { } column) return IconHeight;
        // The column keeps its offsets from the cell: its width follows the cell's, and it leaves the same air above and below.
        float width = cellWidth + column.SizeDelta.X, air = -column.SizeDelta.Y;
        return MathF.Max(IconHeight, textColumn.GetPreferredHeight(width) + air);
    }
    /// <summary>The picture; its <see cref="IconTurn"/> turns it while <see cref="isAnimating"/>.</summary>
    public Image? iconImage;
    public bool isAnimating;

    protected override void Start()
    {
        var turn = iconImage?.GetComponent<IconTurn>();
        if (turn != null) turn.turning = isAnimating;
    }
}

/// <summary>
/// Turns a picture about its upright axis by a set angle each physics step, like a coin spun on a table; the picture
/// narrows and widens, and is never drawn mirrored.
/// </summary>
public class IconTurn : Component
{
    public float degreesPerStep = 0.5f;
    public bool turning;

    float angle;
    RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void FixedUpdate()
    {
        if (!turning || rect == null) return;
        angle = (angle + degreesPerStep) % 360f;
        // Never quite edge-on: a picture of no width would vanish for a moment.
        float width = MathF.Max(0.08f, MathF.Abs(MathF.Cos(angle * MathF.PI / 180f)));
        rect.Scale = new System.Numerics.Vector2(width, 1f);
    }
}
