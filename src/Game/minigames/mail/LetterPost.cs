using Engine.Core;
using Engine.Platform;

namespace Vantor;

/// <summary>What the mail scene and the old pigeon share: the account, sending, and the log lines of the outcome.</summary>
public static class LetterPost
{
    /// <summary>Sends a letter with the player's account; the task ends once the server accepted or the send failed.</summary>
    public static async Task<MailResult> Send(MailAccount account, MailLetter letter)
    {
        MailResult result;
        try { result = await Mail.SendAsync(account, letter); }
        catch (Exception e) { result = new MailResult(false, e.GetType().Name); } // the sender never throws; if it ever did, no success

        if (result.Success) Log.Info("Email sent!");
        else Log.Error("Email error: " + result.Error);
        return result;
    }

    /// <summary>Whether a scene can be loaded; a missing one is logged so the caller can pick another.</summary>
    public static bool CanLoad(SceneAssetReference? scene, Component who)
    {
        if (scene is { IsValid: true } && SceneManager.SceneExists(scene.SceneName!)) return true;
        Log.Error($"{who.GetType().Name} on '{who.GameObject.Path}': the scene '{scene?.SceneName}' does not exist");
        return false;
    }

    /// <summary>Loads the first of the scenes that exists.</summary>
    public static void LoadFirst(Component who, params SceneAssetReference?[] scenes)
    {
        foreach (var s in scenes)
            if (CanLoad(s, who)) { SceneManager.LoadScene(s!.SceneName!); return; }
    }
}
