namespace Strandbridge.Engine.Ropes;

/// <summary>Which end of a rope an attachment holds until it is given a particle group.</summary>
public enum RopeEnd
{
    Root,
    Tip,
}
