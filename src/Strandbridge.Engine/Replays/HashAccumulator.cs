using System.Numerics;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Folds words into a 64-bit hash, bit for bit: floats go in as their bit patterns, so -0 and 0 differ and
/// any drift, however small, shows. Not for security; for telling two runs apart.
/// </summary>
public struct HashAccumulator
{
    private const ulong Multiplier = 0x9E3779B97F4A7C15UL;
    private ulong _state;

    public HashAccumulator(ulong start) => _state = start ^ 0xCBF29CE484222325UL;

    public readonly ulong Value => Mix(_state);

    public void Add(ulong word) => _state = BitOperations.RotateLeft(_state ^ Mix(word), 27) * Multiplier + 0x52DCE729UL;

    public void Add(uint word) => Add((ulong)word);

    public void Add(int word) => Add((ulong)(uint)word);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    // The 64-bit finaliser of MurmurHash3: every input bit reaches every output bit.
    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        x *= 0xC4CEB9FE1A85EC53UL;
        x ^= x >> 33;
        return x;
    }
}
