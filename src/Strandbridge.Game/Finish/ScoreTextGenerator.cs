using System.Collections;
using System.Globalization;
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;

namespace Strandbridge.Game.Finish;

/// <summary>Writes the distance labels (0m, 5m, ...) down the side of the tower, a while after the level starts.</summary>
public sealed class ScoreTextGenerator : Component
{
    public Template? txtScoreTemplate;
    public int scoreTextCount = 16;
    public float setScoreTextDelay = 10f;
    public string metric = "m";

    public List<WorldLabel> Labels { get; } = new();

    private string[] _texts = Array.Empty<string>();

    // The labels and their texts are made with the level, so the finish costs nothing in play; the labels join
    // the scene only when the table shows them, as they did when built then.
    protected override void OnCreate()
    {
        if (txtScoreTemplate == null) return;
        Scene.Prepare(txtScoreTemplate, scoreTextCount, Transform);
        _texts = new string[Math.Max(0, scoreTextCount)];
        for (var i = 0; i < _texts.Length; i++) _texts[i] = ScoreTableManager.MetresAt(i + 1).ToString(CultureInfo.InvariantCulture) + metric;
        Labels.Capacity = Math.Max(Labels.Capacity, _texts.Length);
    }

    protected override void OnBegin() => StartRoutine(SetScoreTexts());

    private IEnumerator SetScoreTexts()
    {
        yield return new WaitSeconds(setScoreTextDelay);
        for (var i = 0; i < scoreTextCount; i++)
        {
            var label = Scene.Instantiate(txtScoreTemplate!, Transform);
            label.Transform.LocalPosition = new Vector3(0f, -0.5f * i, 0f);
            var text = label.GetComponentInChildren<WorldLabel>(includeInactive: true)!;
            // label i sits on the table a count of i + 1 reaches
            text.Text = i < _texts.Length ? _texts[i] : ScoreTableManager.MetresAt(i + 1).ToString(CultureInfo.InvariantCulture) + metric;
            Labels.Add(text);
        }
    }
}
