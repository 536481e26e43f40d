/*
 * Checks how stage gates get their index and how they let each character count only once.
 * StagesManager numbers the gates by their place in its list, and a gate remembers who has passed
 * in PassedCharacters. The tests first call CheckCanPass and AddCharacterToPassedCharacters
 * directly, then move characters through a gate of a BridgeRig to see the same rule act on
 * CurrentStageIndex.
 */
using System.Numerics;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Collectables;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Stages;

public sealed class StageEnterTriggerTests
{
    [Fact]
    public void Gates_take_the_index_of_their_place_in_the_list_and_unlisted_gates_keep_zero()
    {
        using var f = new GameFixture();
        var gates = new StageEnterTrigger[4];
        f.Build(scene =>
        {
            for (var i = 0; i < gates.Length; i++)
            {
                gates[i] = scene.Instantiate(StageGateTemplates.Create(20f, "Gate at z " + i * 30), new Vector3(0f, 0f, i * 30f), null)
                    .GetComponent<StageEnterTrigger>()!;
            }

            // Both values are set before the manager numbers its gates. Gate 0 is listed, so its 5
            // is overwritten with 1; gate 3 is not listed and keeps its 7.
            gates[3].SetStageIndex(7);
            gates[0].SetStageIndex(5);
            // Listed against the course order; the last gate is left out.
            scene.CreateObject("Stages").AddComponent<StagesManager>().stageEnterTriggers = new[] { gates[2], gates[0], gates[1] };
        });

        Assert.Equal(1, gates[0].StageIndex);
        Assert.Equal(2, gates[1].StageIndex);
        Assert.Equal(0, gates[2].StageIndex);
        Assert.Equal(7, gates[3].StageIndex);

        // A scene without a StagesManager shows the index a gate has when nothing sets it.
        using var g = new GameFixture();
        StageEnterTrigger? unlisted = null;
        g.Build(scene => unlisted = scene.Instantiate(StageGateTemplates.Create(20f)).GetComponent<StageEnterTrigger>());
        Assert.Equal(0, unlisted!.StageIndex);
    }

    [Fact]
    public void Each_character_passes_once_in_the_order_they_came_even_beyond_the_first_capacity()
    {
        using var f = new GameFixture();
        StageEnterTrigger? gate = null;
        f.Build(scene => gate = scene.Instantiate(StageGateTemplates.Create(20f)).GetComponent<StageEnterTrigger>());
        // This frame must run before the characters exist, so that the list has to grow when they
        // are added.
        f.Frames(1);
        // Made after the gate began: its list was sized for no rivals.
        var characters = new[]
        {
            TestCharacter.Create(f.Scene, "A", HairColors.Blue, new Vector3(0f, 0f, -20f)),
            TestCharacter.Create(f.Scene, "B", HairColors.Blue, new Vector3(3f, 0f, -20f)),
            TestCharacter.Create(f.Scene, "C", HairColors.Blue, new Vector3(6f, 0f, -20f)),
        };

        // The order B, A, C differs from the order of creation, so the final check can only pass
        // if the gate keeps the order of passing.
        foreach (var c in new[] { characters[1], characters[0], characters[2] })
        {
            Assert.True(gate!.CheckCanPass(c.Movement));
            gate.AddCharacterToPassedCharacters(c.Movement);
            Assert.False(gate.CheckCanPass(c.Movement));
        }

        Assert.Equal(new[] { characters[1].Movement, characters[0].Movement, characters[2].Movement }, gate!.PassedCharacters);
    }

    [Fact]
    public void Walking_through_a_gate_twice_changes_the_stage_once()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var gate = rig.Gates[1];
        var rival = TestCharacter.Create(f.Scene, "Rival", HairColors.Green, new Vector3(-10f, 0f, 5f));
        var other = TestCharacter.Create(f.Scene, "Other", HairColors.Green, new Vector3(-14f, 0f, 5f));

        // Characters are put at the gate's depth directly instead of walking there. Frames must
        // run after each move, or the gate would never see the positions in between.
        rival.Position = new Vector3(-10f, 0f, gate.Transform.Position.Z);
        f.Frames(3);
        Assert.Equal(1, rival.Movement.CurrentStageIndex);
        // Set back by hand so that a second stage change would show: if the gate let the rival
        // through again, the index would return to 1.
        rival.Movement.currentStageIndex = 0;
        rival.Position = new Vector3(-10f, 0f, 5f);
        f.Frames(3);
        rival.Position = new Vector3(-10f, 0f, gate.Transform.Position.Z);
        f.Frames(3);
        // A newcomer must still get through, which shows that the gate refuses the rival and is
        // not closed to everyone.
        other.Position = new Vector3(-14f, 0f, gate.Transform.Position.Z);
        f.Frames(3);

        Assert.Equal(0, rival.Movement.CurrentStageIndex);
        Assert.Equal(1, other.Movement.CurrentStageIndex);
        Assert.Equal(new[] { rival.Movement, other.Movement }, gate.PassedCharacters);
    }
}
