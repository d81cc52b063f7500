namespace Engine.Input;

/// <summary>Characters typed on the keyboard, as the platform composes them; each frame sees those typed since the last.</summary>
public static class TextInput
{
    static readonly List<char> incoming = new();
    static char[] frame = new char[32];
    static int frameCount;

    /// <summary>Characters typed this frame ('\b' backspace, '\r' enter).</summary>
    public static ReadOnlySpan<char> Typed => frame.AsSpan(0, frameCount);

    /// <summary>A host or test hands over one typed character; it shows next frame.</summary>
    public static void Add(char c) { lock (incoming) incoming.Add(c); }

    /// <summary>Makes the characters typed since the last frame current; run once per frame.</summary>
    public static void BeginFrame()
    {
        lock (incoming)
        {
            if (incoming.Count > frame.Length) frame = new char[Math.Max(incoming.Count, frame.Length * 2)];
            incoming.CopyTo(frame);
            frameCount = incoming.Count;
            incoming.Clear();
        }
    }

    internal static void Reset() { lock (incoming) incoming.Clear(); frameCount = 0; }
}
