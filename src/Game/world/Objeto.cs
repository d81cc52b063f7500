/*
 * Runs a usable room object from one index, the use count stored under the object's name, which
 * picks the condition, the text and the minute cost of the current use. Walking in shows the text
 * for that index and arms the press. A press in Update re-reads the count, tests the condition and
 * hands over to Use, which spends the minutes, raises the count, starts the fade and may ask for a
 * scene. Walking out hides the texts, disarms the press and switches the sound off.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The older, self-contained kind of object: its own two-language texts, conditions and minute costs per use,
/// a use count kept by <see cref="ObjectManager"/>, a black-out while time passes, and an optional scene to load.
/// </summary>
public class Objeto : Component
{
    const float CrossFadeSeconds = 0.7f;
    const float HoldSeconds = 1f;

    /// <summary>
    /// Index of the next use into the four arrays below; conditions sets the upper limit, while the
    /// others may be shorter.
    /// </summary>
    public int objCounter;
    public string[] conditions = Array.Empty<string>();
    public string[] dialogs = Array.Empty<string>();
    public string[] missDialogs = Array.Empty<string>();
    public int[] minWaste = Array.Empty<int>();
    public string description = "";
    public GameObject? dialogBox;
    public GameObject? actionDescript;
    public Label? objText;
    public Image? blackRectangle;
    public Texture? bRSprite;
    public Texture? cutScene;
    public string miniGame = "";
    public string changeRoom = "";
    public int changeInt;
    public AudioSource? objectSound;
    public int lang;
    public bool IsOnCollider;
    public bool IsInteragirPressed;

    protected override void Start()
    {
        if (ObjectManager.instance != null) lang = ObjectManager.instance.GetLang();
        objectSound = GetComponent<AudioSource>();
        if (objectSound != null) objectSound.Enabled = false;
        blackRectangle = GameObject.Find(GameTuning.FadeRectangleObject)?.GetComponent<Image>();
        // Kept so that RectangleFade can put the rectangle's own picture back after a cut-scene
        // picture replaced it.
        bRSprite = blackRectangle?.Texture;
        objCounter = Count();
        dialogBox?.SetActive(false);
        actionDescript?.SetActive(false);
        // The label sits in the second child of the first child.
        if (objText == null && Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 1)
            objText = Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Label>();
    }

    int Count() => ObjectManager.instance?.CheckCount(Name) ?? 0;
    /// <summary>
    /// Indexes conditions unchecked, so callers run InBounds first. Without an object manager only
    /// an empty condition is met.
    /// </summary>
    bool Met(int i) => ObjectManager.instance?.CheckCondition(conditions[i]) ?? string.IsNullOrEmpty(conditions[i]);

    bool InBounds()
    {
        if (objCounter >= 0 && objCounter < conditions.Length) return true;
        Log.Warning($"ObjCounter is out of conditions array bound. Is this correct? ({GameObject.Path})");
        return false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Returning here leaves IsOnCollider false, so an object used past its last condition
        // shows nothing and ignores presses.
        if (!InBounds()) return;
        var text = Met(objCounter) ? At(dialogs, objCounter) : At(missDialogs, objCounter);
        if (objText != null) objText.Text = ObjectManager.Variant(text, lang);
        HeadController.instance?.isTalking(true);
        // The box is still switched off at this point, so the search has to include inactive
        // children.
        var caption = dialogBox?.GetComponentInChildren<Label>(includeInactive: true);
        if (caption != null) caption.Text = ObjectManager.Variant(description, lang);
        dialogBox?.SetActive(true);
        actionDescript?.SetActive(true);
        IsOnCollider = true;
    }

    static string At(string[] texts, int i) => i < texts.Length ? texts[i] ?? "" : "";

    protected override void Update()
    {
        if (!InteractPress.Take(IsOnCollider, ref IsInteragirPressed)) return;
        // The stored count goes by name, so another object with the same name may have raised it
        // since this one last looked.
        objCounter = Count();
        if (InBounds() && Met(objCounter)) Use();
    }

    void Use()
    {
        // Checked before anything is spent, so an object whose scene is missing stays as it was.
        if (miniGame.Length > 0 && !SceneManager.SceneExists(miniGame))
        {
            Log.Error($"Object '{GameObject.Path}' opens '{miniGame}', which is not a scene; nothing happens");
            return;
        }
        if (objectSound != null) objectSound.Enabled = true;
        // With minWaste {30, 10}, the first use costs 30, the second 10 and any later one 0.
        int cost = objCounter < minWaste.Length ? minWaste[objCounter] : 0;
        Relogio.UpdateMin(cost);
        ObjectManager.instance?.AddCount(Name);
        StartCoroutine(RectangleFade(cost));
        if (cutScene != null && blackRectangle != null)
        {
            blackRectangle.Color = Color.White;
            blackRectangle.Texture = cutScene;
        }
        // Moves on to the next use's texts, matching the count just stored; the cost above had to
        // be read before this.
        if (objCounter < minWaste.Length) objCounter++;
        if (changeRoom.Length > 0) ObjectManager.instance?.SetBackground(changeRoom, changeInt);
        if (miniGame.Length > 0) SceneManager.LoadScene(miniGame);
    }

    /// <summary>Black (or the cut-scene picture) over the room while the minutes pass. The clock already moved at the press.</summary>
    IEnumerator RectangleFade(int cost)
    {
        if (cost <= 0 || blackRectangle == null) yield break;
        blackRectangle.SetAlpha(0);
        blackRectangle.CrossFadeAlpha(1, CrossFadeSeconds, true);
        // Real-time waits pace the steps: 0.7 s in, 1 s held, 0.7 s out, 2.4 s in all.
        yield return new WaitForSecondsRealtime(CrossFadeSeconds);
        blackRectangle.SetAlpha(1);
        yield return new WaitForSecondsRealtime(HoldSeconds);
        blackRectangle.CrossFadeAlpha(0, CrossFadeSeconds, true);
        yield return new WaitForSecondsRealtime(CrossFadeSeconds);
        blackRectangle.SetAlpha(0);
        // Undoes the cut-scene picture and its white tint once the rectangle is invisible, so the
        // next fade is black again.
        blackRectangle.Texture = bRSprite;
        blackRectangle.Color = Color.Black;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        HeadController.instance?.isTalking(false);
        dialogBox?.SetActive(false);
        actionDescript?.SetActive(false);
        IsOnCollider = false;
        if (objectSound != null) objectSound.Enabled = false;
    }
}
