using Engine.Core;

namespace Vantor;

/// <summary>
/// A call from one manager to another that is built later, or not at all in a given build. The receiving type
/// registers its handler once, at start-up; until then a call does nothing and logs one warning (the first time),
/// so a receiver that was never written or never registered shows in the log instead of passing unnoticed.
/// </summary>
public abstract class ManagerLink
{
    bool warned;

    protected ManagerLink(string purpose, string receiver)
    {
        Purpose = purpose;
        Receiver = receiver;
    }

    /// <summary>What the call does, as the log names it.</summary>
    public string Purpose { get; }
    /// <summary>The type expected to register for the call.</summary>
    public string Receiver { get; }
    /// <summary>Whether a handler has been registered.</summary>
    public abstract bool IsRegistered { get; }

    protected void ReportMissing()
    {
        if (warned) return;
        warned = true;
        Log.Warning($"Nothing receives '{Purpose}' yet ({Receiver} has not registered for it); the call does nothing");
    }

    // A second, different handler means two parts claim the same call; the later one wins, and the log says so.
    protected bool Accept(Delegate? current, Delegate? next)
    {
        if (next == null) { Log.Error($"{Receiver} registered no handler for '{Purpose}'; the link stays as it was"); return false; }
        if (current != null && !current.Equals(next)) Log.Warning($"'{Purpose}' had a handler already; the one registered last is kept");
        return true;
    }

    /// <summary>Forgets the handler and the warning (a fresh world).</summary>
    internal virtual void Clear() => warned = false;
}

/// <summary>A link without arguments.</summary>
public sealed class Link(string purpose, string receiver) : ManagerLink(purpose, receiver)
{
    Action? handler;

    public override bool IsRegistered => handler != null;

    public void Register(Action handler)
    {
        if (Accept(this.handler, handler)) this.handler = handler;
    }

    public void Invoke()
    {
        if (handler != null) handler();
        else ReportMissing();
    }

    internal override void Clear() { handler = null; base.Clear(); }
}

/// <summary>A link that passes one value.</summary>
public sealed class Link<T>(string purpose, string receiver) : ManagerLink(purpose, receiver)
{
    Action<T>? handler;

    public override bool IsRegistered => handler != null;

    public void Register(Action<T> handler)
    {
        if (Accept(this.handler, handler)) this.handler = handler;
    }

    public void Invoke(T value)
    {
        if (handler != null) handler(value);
        else ReportMissing();
    }

    internal override void Clear() { handler = null; base.Clear(); }
}

/// <summary>A link that asks a question; without a receiver the caller's <c>unanswered</c> value comes back.</summary>
public sealed class Query<T, TResult>(string purpose, string receiver) : ManagerLink(purpose, receiver)
{
    Func<T, TResult>? handler;

    public override bool IsRegistered => handler != null;

    public void Register(Func<T, TResult> handler)
    {
        if (Accept(this.handler, handler)) this.handler = handler;
    }

    public TResult Ask(T value, TResult unanswered)
    {
        if (handler != null) return handler(value);
        ReportMissing();
        return unanswered;
    }

    internal override void Clear() { handler = null; base.Clear(); }
}
