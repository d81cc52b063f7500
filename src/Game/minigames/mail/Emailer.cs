using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>The mail scene: the dove carries the typed letter, with the drawing when there is one, to the player's recipient.</summary>
/// <remarks>
/// Without a mail account the letter is kept as "letter.txt" beside "drawing.png" in the user data folder.
/// The web relay form is not used: it would need a relay holding the account's secret, and none is set up.
/// </remarks>
public class Emailer : LetterScene
{
    public const string DrawingFile = "drawing.png";
    public const string LetterFile = "letter.txt";
    public const string Subject = "Vantor";
    /// <summary>No drawing is larger than this; a larger file is not attached.</summary>
    public const long k_maxDrawingBytes = 32L * 1024 * 1024;
    public const string k_sendingWithoutDrawingKey = "MAIL_SENDING_WITHOUT_DRAWING";

    /// <summary>What the player wrote on the typewriter; nothing of ours is ever sent in its place.</summary>
    public string text = "";
    bool drawingLeftOut;
    public Image? confirmImage;

    protected override void Start()
    {
        var current = GameManager.instance?.GetCurrentText();
        if (!string.IsNullOrEmpty(current)) text = current;
        if (!roomScene.IsValid) roomScene = new("Room");
        base.Start();
    }

    protected override IEnumerable<Component?> QuestionGraphics() => [confirmImage];

    protected override bool IsEmptyLetter => string.IsNullOrWhiteSpace(text);

    protected override string SendingKey => drawingLeftOut ? k_sendingWithoutDrawingKey : base.SendingKey;

    protected override void KeepLetter()
    {
        if (IsEmptyLetter) return;
        FileStore.UserData.WriteTextInBackground(LetterFile, text, r => { if (!r.Success) Log.Error($"Emailer: the letter could not be kept: {r.Error}"); });
    }

    protected override void BeforeSending()
    {
        ManagerLinks.CompleteAchievementOnce("ACH_13");
    }

    protected override IEnumerator BuildLetter()
    {
        var attachments = new List<MailAttachment>();
        if (GameManager.instance?.CheckFlag("hasDrawing") == true)
        {
            var reading = BackgroundWork.Run(AddDrawing);
            yield return new WaitUntil(() => reading.IsCompleted);
            if (reading.Result is { } png) attachments.Add(png);
            else drawingLeftOut = true;
        }
        mail = new MailLetter(Subject, text, attachments);
    }

    /// <summary>The drawing's bytes as an attachment, or null (logged) when the file cannot be read.</summary>
    public static MailAttachment? AddDrawing()
    {
        var path = FileStore.UserData.ResolvePath(DrawingFile);
        // Only a regular file, and not without end: a pipe or a device in its place is given up at once.
        var problem = "the drawing's path was refused";
        var bytes = path == null ? null : WholeFile.TryRead(path, k_maxDrawingBytes, out problem);
        if (bytes != null) return new MailAttachment(DrawingFile, "image/png", bytes);
        Log.Error("Error reading file: " + problem + "; the letter goes without the drawing");
        return null;
    }

    /// <summary>The older web relay form; nothing calls it and it sends nothing (see the class remarks).</summary>
    public void SendServerRequestForEmail(string message) =>
        Log.Warning("Emailer: the web mail relay is not set up; the letter goes by SMTP only.");
}
