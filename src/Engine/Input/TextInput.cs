namespace Engine.Input;

/// <summary>
/// Characters typed on the keyboard, as the platform composes them, and the key-downs it reports (its repeats of a
/// held key included); each frame sees those since the last. While something holds the capture (a text field or a
/// page that has the focus), the keyboard types: the menus take no navigation, submit or back from its keys.
/// </summary>
public static class TextInput
{
    static readonly List<char> incoming = new();
    static char[] frame = new char[32];
    static int frameCount;
    static readonly List<Key> incomingKeys = new();
    static Key[] frameKeys = new Key[16];
    static int frameKeyCount;
    static object? owner;

    /// <summary>Characters typed this frame ('\b' backspace, '\r' enter).</summary>
    public static ReadOnlySpan<char> Typed => frame.AsSpan(0, frameCount);

    /// <summary>Keys that went down this frame, each repeat of a held key again, in order.</summary>
    public static ReadOnlySpan<Key> KeyDowns => frameKeys.AsSpan(0, frameKeyCount);

    /// <summary>Whether something that takes typing has the keyboard.</summary>
    public static bool IsCaptured => owner != null;

    /// <summary>The keyboard types into <paramref name="by"/> until it lets go.</summary>
    public static void Capture(object by) => owner = by;

    /// <summary>Lets go of the keyboard, if <paramref name="by"/> holds it.</summary>
    public static void Release(object by) { if (ReferenceEquals(owner, by)) owner = null; }

    /// <summary>A host or test hands over one typed character; it shows next frame.</summary>
    public static void Add(char c) { lock (incoming) incoming.Add(c); }

    /// <summary>A host or test hands over a key-down (or a repeat); it shows next frame.</summary>
    public static void AddKeyDown(Key key) { if (key != Key.None) lock (incoming) incomingKeys.Add(key); }

    /// <summary>Makes the characters typed since the last frame current; run once per frame.</summary>
    public static void BeginFrame()
    {
        lock (incoming)
        {
            if (incoming.Count > frame.Length) frame = new char[Math.Max(incoming.Count, frame.Length * 2)];
            incoming.CopyTo(frame);
            frameCount = incoming.Count;
            incoming.Clear();
            if (incomingKeys.Count > frameKeys.Length) frameKeys = new Key[Math.Max(incomingKeys.Count, frameKeys.Length * 2)];
            incomingKeys.CopyTo(frameKeys);
            frameKeyCount = incomingKeys.Count;
            incomingKeys.Clear();
        }
    }

    internal static void Reset()
    {
        lock (incoming) { incoming.Clear(); incomingKeys.Clear(); }
        frameCount = frameKeyCount = 0;
        owner = null;
    }
}
