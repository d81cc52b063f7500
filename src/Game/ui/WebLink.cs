using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>A button that opens a web page in the system's browser. Only https addresses are opened.</summary>
public class WebLink : Component
{
    public string url = "";

    /// <summary>Opens a checked address; the platform's link opener, or a stand-in in tests.</summary>
    public static Func<string, bool> opener = Application.OpenUrl;

    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.Click += OpenURL;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.Click -= OpenURL;
    }

    /// <summary>Opens <see cref="url"/> if it is an https address with a host; anything else is refused with a log line.</summary>
    public void OpenURL()
    {
        if (!IsSecureWebAddress(url))
        {
            // The address itself stays out of the log: it may carry tokens.
            Log.Warning($"WebLink on '{GameObject.Path}' refused its address: only https web addresses are opened");
            return;
        }
        opener(url.Trim());
    }

    /// <summary>An absolute https address with a host and no user name or password in it.</summary>
    public static bool IsSecureWebAddress(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address.Trim(), UriKind.Absolute, out var link)
        && link.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(link.Host)
        && string.IsNullOrEmpty(link.UserInfo);

    [OnWorldReset]
    static void ResetStatics() => opener = Application.OpenUrl;
}
