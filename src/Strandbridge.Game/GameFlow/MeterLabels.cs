using Strandbridge.Engine.Hosting;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The meter's label for every count and table it can show against the level's bridges, made once the bridges
/// and the hair's start are known: a count changing in play then picks a kept string instead of making one.
/// A reading outside them (a level's own oddity) still gets its label, made then and kept.
/// </summary>
internal sealed class MeterLabels
{
    // Counts past a bridge's own that are made ahead; a table stops climbing well before.
    private const int CountsPastNeed = 200;
    private const int MostTables = 38;

    private readonly Dictionary<long, (string Counts, string Label)> _labels = new();
    private readonly HashSet<float> _seen = new();
    private Language _language;
    private float _start = float.NaN;
    private float _step = float.NaN;

    public int Count => _labels.Count;

    /// <summary>Counts and label of <paramref name="reading"/> with <paramref name="table"/> named (0: none).</summary>
    public (string Counts, string Label) Get(Language language, HairReading reading, int table)
    {
        if (language != _language) Forget(language);
        var key = Key(reading.Held, reading.Needed, table);
        if (_labels.TryGetValue(key, out var made)) return made;
        made = Make(reading.Held, reading.Needed, table);
        _labels.Add(key, made);
        return made;
    }

    /// <summary>
    /// Makes the labels every bridge of <paramref name="host"/>'s level can call for, unless the language, the
    /// start length and the growth step are those they were made for.
    /// </summary>
    public void Prepare(GameHost host, Language language, float startLength, float growthStep)
    {
        if (language == _language && startLength == _start && growthStep == _step) return;
        Forget(language);
        _start = startLength;
        _step = growthStep;
        // Plain units (no growth step) count the hair's own length: nothing to walk.
        if (!(growthStep > 0f) || !float.IsFinite(startLength)) return;
        foreach (var stage in BridgePathsManager.PathsOf(host).Values)
        {
            for (var i = 0; i < stage.Count; i++)
            {
                var required = stage[i].TotalHairLengthToPass;
                if (float.IsFinite(required) && _seen.Add(required)) MakeFor(required);
            }
        }
    }

    private void Forget(Language language)
    {
        _language = language;
        _labels.Clear();
        _seen.Clear();
        _start = _step = float.NaN;
    }

    // Short of the bridge the count stops one below its need and names no table; at or past it the table follows the
    // spare hair, which for a count lies between the lengths of that count and the next (widened by one each way).
    private void MakeFor(float required)
    {
        var needed = HairMeter.PickupsNeeded(required, _start, _step);
        for (var held = 0; held < needed; held++) Add(held, needed, 0);
        var grown = _start;
        for (var i = 0; i < needed; i++) grown = HairMeter.Grow(grown, _step);
        for (var held = needed; held <= needed + CountsPastNeed; held++)
        {
            var next = HairMeter.Grow(grown, _step);
            var lowest = held == needed ? 0f : HairMeter.Excess(grown, required);
            var first = Math.Max(1, CharacterMovementControllerBase.GetScoreTableCount(lowest) - 1);
            var last = Math.Min(MostTables, CharacterMovementControllerBase.GetScoreTableCount(HairMeter.Excess(next, required)) + 1);
            for (var table = first; table <= last; table++) Add(held, needed, table);
            grown = next;
        }
    }

    private void Add(int held, int needed, int table) => _labels.TryAdd(Key(held, needed, table), Make(held, needed, table));

    private (string Counts, string Label) Make(int held, int needed, int table)
    {
        var counts = HairMeter.Format(new HairReading(held, needed, false, 0f));
        return (counts, table > 0 ? PlayerTexts.MeterTable(_language, counts, table) : counts);
    }

    private static long Key(int held, int needed, int table) =>
        ((long)(uint)held << 32) | ((long)(ushort)needed << 16) | (ushort)table;
}
