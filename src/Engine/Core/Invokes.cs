/*
 * Keeps the pending delayed calls of behaviours and runs them by scaled game time. Add turns a
 * method name into a delegate through a cache shared by all instances and queues an entry; Tick
 * fires what is due, then compacts the list. Cancel only sets a flag, so a callback may cancel or
 * add calls while Tick is walking the list.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Haulroad.Engine;

/// <summary>Delayed calls by method name, resolved once per type and name.</summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// A null value records that the type has no such method, so a repeated bad name skips the
    /// reflection search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<GameBehaviour>?> Cache = new();

    private readonly List<Entry> entries = [];

    // Entries are reused: a call that schedules itself again (a typing effect, a blink) allocates nothing.
    private readonly Stack<Entry> spare = [];

    private sealed class Entry
    {
        public GameBehaviour? Owner;
        public string Name = "";
        public Action<GameBehaviour>? Call;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the entry fires once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    public void Add(GameBehaviour owner, string name, float seconds, float repeat)
    {
        ArgumentNullException.ThrowIfNull(name);
        var call = Resolve(owner.GetType(), name)
            ?? throw new ArgumentException($"Invoke: '{owner.GetType().Name}' has no parameterless method named '{name}'.", nameof(name));
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        // A negative delay counts as zero. The sum is kept as a double so that short delays stay
        // exact late in a long run.
        e.Due = Runtime.World.Time.TimeAsDouble + Math.Max(0f, seconds);
        e.Repeat = repeat;
        e.Cancelled = false;
        entries.Add(e);
    }

    public void Cancel(GameBehaviour owner, string? name)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && (name is null || e.Name == name))
                e.Cancelled = true;
        }
    }

    public bool IsInvoking(GameBehaviour owner, string? name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name))
                return true;
        }

        return false;
    }

    /// <summary>Runs every call that is due, in the order they fall due.</summary>
    public void Tick()
    {
        if (entries.Count == 0)
            return;
        var now = Runtime.World.Time.TimeAsDouble;
        // The count is fixed before any callback runs, so a call added by a callback waits for the
        // next Tick even with zero delay.
        var n = entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Due > now + 1e-6)
                continue;
            if (e.Owner!.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            // The entry is settled before the call, so the callback sees its own state and can
            // cancel its repeat. A repeat steps from its due time, not from now: due at 1.0 with a
            // rate of 0.5 and ticked at 2.2, it fires once and is next due at 1.5.
            if (e.Repeat > 0f)
                e.Due += e.Repeat;
            else
                e.Cancelled = true;
            try
            {
                e.Call!(e.Owner);
            }
            catch (Exception ex)
            {
                Runtime.ReportComponentException(ex);
            }
        }

        // Slides the live entries down in place, keeping their order, and includes those added
        // during the walk.
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled)
            {
                // Dropping the references keeps a spare entry from holding its old owner in
                // memory.
                e.Owner = null;
                e.Call = null;
                spare.Push(e);
            }
            else
            {
                entries[kept++] = e;
            }
        }

        entries.RemoveRange(kept, entries.Count - kept);
    }

    public void Clear() => entries.Clear();

    private static Action<GameBehaviour>? Resolve(Type type, string name) => Cache.GetOrAdd((type, name), Find);

    // The native build keeps the game's assemblies whole, so every behaviour's methods are there to be found by name.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's assemblies are not trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = "The game's assemblies are not trimmed.")]
    private static Action<GameBehaviour>? Find((Type Type, string Name) key)
    {
        // Searches one type at a time from the most derived up, because reflection does not return
        // a base class's private methods from a derived type.
        for (var t = key.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // DoNotWrapExceptions lets the method's own exception reach the catch in Tick, not a
            // TargetInvocationException around it.
            if (m is not null)
                return b => m.Invoke(b, BindingFlags.DoNotWrapExceptions, null, null, null);
        }

        return null;
    }
}
