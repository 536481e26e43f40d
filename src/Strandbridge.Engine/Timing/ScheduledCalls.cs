using System.Collections.Concurrent;
using System.Reflection;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Timing;

/// <summary>
/// Calls a named parameterless method of a component once after a delay in scaled time. The method is found by
/// name on the component's type (public or not); an unknown name is an error at scheduling time.
/// </summary>
public sealed class ScheduledCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Invoker?> Methods = new();

    private readonly List<Entry> _entries = new(PreparedEntries);

    // Calls made ahead, so the respawns of a level's pick-ups waiting at once fit without making new ones mid-race.
    private const int PreparedEntries = 128;

    // Entries that have run or were cancelled, kept for the next calls: a pick-up schedules its respawn each time.
    private readonly Stack<Entry> _free = new(PreparedEntries);
    private readonly GameTime _time;
    private readonly GameLog _log;

    internal ScheduledCalls(GameTime time, GameLog log)
    {
        _time = time;
        _log = log;
        for (var i = 0; i < PreparedEntries; i++) _free.Push(new Entry());
    }

    public int Count => _entries.Count;

    internal void Schedule(Component owner, string methodName, float delay)
    {
        var method = Find(owner, methodName);
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Set(owner, methodName, method, MathF.Max(0f, delay), _time.FrameCount);
        _entries.Add(entry);
    }

    /// <summary>Finds the method now, so its first call scheduled in play finds it without allocating.</summary>
    internal void Prepare(Component owner, string methodName) => Find(owner, methodName);

    private static Invoker Find(Component owner, string methodName)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
            Invoker.For(key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)));
        return method ?? throw new MissingMethodException(owner.GetType().Name, methodName);
    }

    internal void Cancel(Component owner, string methodName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Owner == owner && _entries[i].Name == methodName) _entries[i].Cancelled = true;
        }
    }

    internal void CancelAll(Component owner)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Owner == owner) _entries[i].Cancelled = true;
        }
    }

    internal void Clear()
    {
        for (var i = 0; i < _entries.Count; i++) Free(_entries[i]);
        _entries.Clear();
    }

    internal bool IsScheduled(Component owner, string methodName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.Owner == owner && e.Name == methodName) return true;
        }

        return false;
    }

    internal void Update()
    {
        var dt = _time.FrameDeltaTime;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.ScheduledFrame < _time.FrameCount) e.Remaining -= dt;
            if (e.Remaining > 1e-6f) continue;
            e.Cancelled = true;
            if (!e.Owner.Exists()) continue;
            try
            {
                e.Method.Invoke(e.Owner);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                _log.Exception(ex.InnerException);
            }
            catch (Exception ex)
            {
                _log.Exception(ex);
            }
        }

        // Calls scheduled while running are kept after the ones already there, in order.
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) Free(e);
            else _entries[kept++] = e;
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private void Free(Entry e)
    {
        e.Set(null!, string.Empty, null!, 0f, 0);
        _free.Push(e);
    }

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;

        public string Name { get; private set; } = string.Empty;

        public Invoker Method { get; private set; } = null!;

        public float Remaining { get; set; }

        public long ScheduledFrame { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, string name, Invoker method, float remaining, long scheduledFrame)
        {
            Owner = owner;
            Name = name;
            Method = method;
            Remaining = remaining;
            ScheduledFrame = scheduledFrame;
            Cancelled = false;
        }
    }

    /// <summary>
    /// Calls the found method: through a delegate made once per method (a reflection call allocates as it warms
    /// up), or through reflection for one that returns a value.
    /// </summary>
    private abstract class Invoker
    {
        public static Invoker? For(MethodInfo? method)
        {
            if (method == null) return null;
            if (method.ReturnType != typeof(void) || method.DeclaringType == null) return new Reflected(method);
            var typed = typeof(Typed<>).MakeGenericType(method.DeclaringType);
            return (Invoker)Activator.CreateInstance(typed, method)!;
        }

        public abstract void Invoke(Component owner);
    }

    private sealed class Typed<T> : Invoker where T : class
    {
        private readonly Action<T> _call;

        public Typed(MethodInfo method) => _call = method.CreateDelegate<Action<T>>();

        public override void Invoke(Component owner) => _call((T)(object)owner);
    }

    private sealed class Reflected : Invoker
    {
        private readonly MethodInfo _method;

        public Reflected(MethodInfo method) => _method = method;

        public override void Invoke(Component owner) => _method.Invoke(owner, null);
    }
}
