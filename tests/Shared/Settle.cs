using Engine.Core;
using Engine.Platform;

namespace TestSupport;

/// <summary>Waits for work on other threads by its end, never by a time: the limit only catches a job that hangs.</summary>
public static class Settle
{
    /// <summary>Far longer than any job takes, on the busiest machine.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    /// <summary>Waits until every decode, write and send started so far has ended.</summary>
    public static void Background() => Assert.True(BackgroundWork.WaitUntilIdle(HangGuard), $"background work still running after {HangGuard.TotalMinutes} minutes");

    /// <summary>Waits until every background file write started so far has ended.</summary>
    public static void Writes() => Assert.True(FileStore.WhenWritesDone().Wait(HangGuard), $"a write still running after {HangGuard.TotalMinutes} minutes");
}
