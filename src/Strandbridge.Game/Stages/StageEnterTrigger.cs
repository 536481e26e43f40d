using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Stages;

/// <summary>The gate at a stage's entrance: tells a character its new stage and lets each one through once.</summary>
public sealed class StageEnterTrigger : Component
{
    // Created here too, so a gate asked before its first frame answers instead of failing.
    private List<CharacterMovementControllerBase> _passedCharacters = new();

    public int StageIndex { get; private set; }

    /// <summary>The characters that have passed, in the order they passed.</summary>
    public IReadOnlyList<CharacterMovementControllerBase> PassedCharacters => _passedCharacters;

    protected override void OnBegin()
    {
        var rivals = 0;
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(Tags.Enemy)) rivals++;
        }

        var passed = new List<CharacterMovementControllerBase>(rivals + 1);
        passed.AddRange(_passedCharacters);
        _passedCharacters = passed;
    }

    public void SetStageIndex(int newIndex) => StageIndex = newIndex;

    public bool CheckCanPass(CharacterMovementControllerBase characterToCheck)
    {
        for (var i = 0; i < _passedCharacters.Count; i++)
        {
            if (ReferenceEquals(_passedCharacters[i], characterToCheck)) return false;
        }

        return true;
    }

    /// <summary>Adds without a check of its own: the caller asks <see cref="CheckCanPass"/> first.</summary>
    public void AddCharacterToPassedCharacters(CharacterMovementControllerBase characterToAdd) => _passedCharacters.Add(characterToAdd);
}
