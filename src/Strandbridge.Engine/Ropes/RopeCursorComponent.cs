using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Ropes;

/// <summary>The length cursor of the nearest <see cref="RopeComponent"/>: reels rope in or out at its root.</summary>
public sealed class RopeCursorComponent : Component
{
    private RopeComponent? _rope;
    private RopeCursor? _cursor;

    /// <summary>The rope to change; found in the hierarchy when not set.</summary>
    public RopeComponent RopeComponent
    {
        get => _rope ??= RopeComponentLookup.Require<RopeComponent>(this);
        set
        {
            _rope = value;
            _cursor = null;
        }
    }

    /// <summary>The cursor of the rope as it is now (made again if the rope was).</summary>
    public RopeCursor Cursor
    {
        get
        {
            var rope = RopeComponent.Rope;
            return _cursor is { } cursor && cursor.Rope == rope ? cursor : _cursor = new RopeCursor(rope);
        }
    }

    /// <summary>Sets the rope's rest length; it reads back exactly this value (clamped to 0..max length, NaN ignored).</summary>
    public void ChangeLength(float newLength) => Cursor.ChangeLength(newLength);
}
