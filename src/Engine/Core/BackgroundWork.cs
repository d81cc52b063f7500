namespace Engine.Core;

/// <summary>
/// Work handed to other threads (decoding music, writing files, sending mail), counted while it runs, so that whatever
/// must see the game at rest can wait for it: a memory measurement, a test that reads what was written.
/// </summary>
/// <remarks>A job reports its own failures; one that throws anyway is logged from the game's thread and ends like any other.</remarks>
public static class BackgroundWork
{
    static readonly object gate = new();
    static int running;

    /// <summary>Jobs started and not yet finished.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>Runs a job on a worker thread.</summary>
    public static void Run(Action job)
    {
        Begin();
        ThreadPool.UnsafeQueueUserWorkItem(static holder =>
        {
            try { Execute(holder); }
            catch (Exception e) { MainThread.Post(() => Log.Error($"Background work failed: {e.GetType().Name}: {e.Message}")); }
            finally { End(); }
        }, new Holder { Job = job }, preferLocal: false);
    }

    // Whoever waits for the work to end may next expect what it used to be collectable: by the time the count drops,
    // the worker holds the job (and what it captured) nowhere, not even in a frame still unwinding.
    sealed class Holder { public Action? Job; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Execute(Holder holder)
    {
        var job = holder.Job;
        holder.Job = null;
        job?.Invoke();
    }

    /// <summary>Runs a job on a worker thread and gives its result.</summary>
    public static Task<T> Run<T>(Func<T> job)
    {
        Begin();
        return Task.Run(() =>
        {
            try { return job(); }
            finally { End(); }
        });
    }

    /// <summary>Runs an asynchronous job from a worker thread; it counts until its task has ended.</summary>
    public static Task<T> Run<T>(Func<Task<T>> job)
    {
        Begin();
        return Task.Run(async () =>
        {
            try { return await job().ConfigureAwait(false); }
            finally { End(); }
        });
    }

    /// <summary>Counts a job that runs its own way (a continuation, a thread of its own); pair with <see cref="End"/>.</summary>
    public static void Begin() => Interlocked.Increment(ref running);

    /// <summary>Ends a job counted with <see cref="Begin"/>.</summary>
    public static void End()
    {
        if (Interlocked.Decrement(ref running) > 0) return;
        lock (gate) Monitor.PulseAll(gate);
    }

    /// <summary>Waits until no job runs; false when some still do after <paramref name="timeout"/>.</summary>
    /// <remarks>A guard against a job that hangs, not a measure of time: give it far longer than any job takes.</remarks>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
            while (Volatile.Read(ref running) > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
        return true;
    }
}
