namespace Strandbridge.Engine.Physics;

/// <summary>Exits before enters, then by registration of the first and the second collider.</summary>
internal static class TriggerEventOrder
{
    public static int Compare(in TriggerEvent x, in TriggerEvent y)
    {
        if (x.IsEnter != y.IsEnter) return x.IsEnter ? 1 : -1;
        var byA = x.AId.CompareTo(y.AId);
        return byA != 0 ? byA : x.BId.CompareTo(y.BId);
    }

    /// <summary>Insertion sort: a step finds a handful of events, and the library sort would allocate a delegate.</summary>
    public static void Sort(Span<TriggerEvent> events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            var item = events[i];
            var j = i - 1;
            while (j >= 0 && Compare(events[j], item) > 0)
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = item;
        }
    }
}
