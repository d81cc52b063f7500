using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action to run on the main thread at the start of a frame.</summary>
    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Whether any posted work is waiting.</summary>
    public static bool HasPending => !queue.IsEmpty;

    /// <summary>Runs every action queued so far; called by the frame loop.</summary>
    public static void RunPending()
    {
        int n = queue.Count; // work posted while running waits for the next frame
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-thread callback failed: {e.Message}"); }
        }
    }

    /// <summary>Drops all queued work (used by the world reset).</summary>
    public static void Clear() { while (queue.TryDequeue(out _)) { } }
}
