/*
 * Chooses between the box and the segment-with-radius branch of each test.
 */
namespace Strandbridge.Engine.Physics;

internal enum ColliderShape
{
    Sphere,
    Capsule,
    Box,
}
