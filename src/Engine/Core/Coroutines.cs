using System.Collections;

namespace Haulroad.Engine;

/// <summary>A running timed sequence, returned by <see cref="GameBehaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal Coroutine(GameBehaviour owner) => Owner = owner;

    internal GameBehaviour Owner { get; }

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitStart;
    internal int WaitFrame;

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Base of the things a timed sequence can yield to wait on.</summary>
public abstract class YieldInstruction;

/// <summary>Waits the given number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of real (unscaled) seconds; runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, checked once per frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> pending = [];

    public int Count => running.Count + pending.Count;

    public Coroutine Start(GameBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        owner.CoroutineCount++;

        // Listed before its first run, so a StopAllCoroutines inside that run stops it too.
        pending.Add(co);
        try
        {
            Advance(co);
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
        finally
        {
            if (co.IsDone)
                pending.RemoveAt(pending.LastIndexOf(co));
        }

        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone)
            return;
        Finish(co);
    }

    public void StopAll(GameBehaviour owner)
    {
        if (owner.CoroutineCount == 0)
            return;
        foreach (var co in running)
        {
            if (co.Owner == owner && !co.IsDone)
                Finish(co);
        }

        foreach (var co in pending)
        {
            if (co.Owner == owner && !co.IsDone)
                Finish(co);
        }
    }

    /// <summary>Resumes every sequence whose wait is over. Runs once per frame after Update.</summary>
    public void Tick()
    {
        if (pending.Count > 0)
        {
            running.AddRange(pending);
            pending.Clear();
        }

        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone || !Ready(co))
                continue;
            co.Waiting = null;
            try
            {
                Advance(co);
            }
            catch (Exception e)
            {
                // One broken sequence ends alone; the frame and the other sequences go on.
                Runtime.ReportComponentException(e);
            }
        }

        running.RemoveAll(static c => c.IsDone);
    }

    private static bool Ready(Coroutine co)
    {
        var time = Runtime.World.Time;
        switch (co.Waiting)
        {
            case null:
                return time.FrameCount > co.WaitFrame;
            case WaitForSeconds w:
                return time.TimeAsDouble - co.WaitStart >= w.Seconds - 1e-6;
            case WaitForSecondsRealtime w:
                return time.UnscaledTimeAsDouble - co.WaitStart >= w.Seconds - 1e-6;
            case WaitUntil w:
                return time.FrameCount > co.WaitFrame && w.Condition();
            case WaitWhile w:
                return time.FrameCount > co.WaitFrame && !w.Condition();
            case Coroutine other:
                return other.IsDone;
            default:
                return time.FrameCount > co.WaitFrame;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                Finish(co);
                throw;
            }

            if (co.IsDone)
                return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }

            var time = Runtime.World.Time;
            co.Waiting = yielded;
            co.WaitFrame = time.FrameCount;
            co.WaitStart = yielded is WaitForSecondsRealtime ? time.UnscaledTimeAsDouble : time.TimeAsDouble;
            return;
        }

        Finish(co);
    }

    private static void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        co.Waiting = null;
        co.Owner.CoroutineCount--;
    }

    public void Clear()
    {
        running.Clear();
        pending.Clear();
    }
}
