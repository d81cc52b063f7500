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
    public const string DefaultText = "teste";

    public string text = DefaultText;
    public Image? confirmImage;

    protected override void Start()
    {
        var current = GameManager.instance?.GetCurrentText();
        if (!string.IsNullOrEmpty(current)) text = current;
        if (!roomScene.IsValid) roomScene = new("Room");
        base.Start();
    }

    protected override IEnumerable<Component?> QuestionGraphics() => [confirmImage];

    protected override void KeepLetter()
    {
        if (text == DefaultText) return;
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
        }
        mail = new MailLetter(Subject, text, attachments);
    }

    /// <summary>The drawing's bytes as an attachment, or null (logged) when the file cannot be read.</summary>
    public static MailAttachment? AddDrawing()
    {
        try
        {
            var path = FileStore.UserData.ResolvePath(DrawingFile) ?? throw new IOException("the drawing's path was refused");
            return new MailAttachment(DrawingFile, "image/png", File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Log.Error("Error reading file: " + e.Message);
            return null;
        }
    }

    /// <summary>The older web relay form; nothing calls it and it sends nothing (see the class remarks).</summary>
    public void SendServerRequestForEmail(string message) =>
        Log.Warning("Emailer: the web mail relay is not set up; the letter goes by SMTP only.");
}
