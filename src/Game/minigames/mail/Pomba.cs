using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>The old keeper's pigeon: it asks, then carries the page of the old typewriter, its first line as the subject.</summary>
public class Pomba : LetterScene
{
    public int lang;
    /// <summary>The old typewriter's page; nothing of ours is ever sent in its place.</summary>
    public string text = "";
    /// <summary>One notice per language of the old wing, separated by "/".</summary>
    public string aviso = "";
    public Label? display;

    protected override void Start()
    {
        var objects = ObjectManager.instance;
        if (objects != null)
        {
            lang = objects.GetLang();
            var page = objects.GetText();
            if (!string.IsNullOrEmpty(page)) text = page;
        }
        var notices = aviso.Split('/');
        if (display != null && notices.Length > 0) display.Text = notices[Math.Clamp(lang, 0, notices.Length - 1)];
        if (!roomScene.IsValid) roomScene = new("Quarto");
        base.Start();
    }

    public const string LetterFile = "pigeon_letter.txt";

    protected override bool IsEmptyLetter => string.IsNullOrWhiteSpace(text);

    protected override void KeepLetter()
    {
        if (IsEmptyLetter) return;
        FileStore.UserData.WriteTextInBackground(LetterFile, text, r => { if (!r.Success) Log.Error($"Pomba: the letter could not be kept: {r.Error}"); });
    }

    protected override IEnumerator BuildLetter()
    {
        var firstLine = text.Split('\n')[0];
        mail = new MailLetter(Mail.CleanSubject(firstLine), text, []);
        yield break;
    }
}
