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
#pragma warning disable IDE1006 // set by the level data
    public Template? txtScoreTemplate;
    public int scoreTextCount = 16;
    public float setScoreTextDelay = 10f;
    public string metric = "m";
#pragma warning restore IDE1006

    public List<WorldLabel> Labels { get; } = new();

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
            text.Text = ScoreTableManager.MetresAt(i + 1).ToString(CultureInfo.InvariantCulture) + metric;
            Labels.Add(text);
        }
    }
}
