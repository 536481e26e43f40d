using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Where a slot's values live: every field of a slot is a row of lanes, and a slot's rows lie one after another
/// in one array, so the projection reaches them all from one address (no array per field to load and check)
/// and a slot is a few cache lines in a row. Masks and pair indices are kept as the bits of their floats.
/// </summary>
internal sealed partial class RopeLaneContacts
{
    // Rows of a slot, those every solid projection reads first.
    private const int SolidsField = 0;
    private const int DynamicField = 1;
    private const int ReachField = 2;
    private const int RadiusField = 3;

    // A box's centre, a sphere's centre or a capsule's first end.
    private const int CentreField = 4;

    // A box's half size or a capsule's second end.
    private const int ExtentsField = 7;
    private const int EnteredField = 10;
    private const int EntryNormalField = 11;
    private const int EntrySurfaceField = 14;
    private const int MinDistanceField = 17;
    private const int NormalField = 18;
    private const int PointField = 21;
    private const int StickinessField = 24;
    private const int StickDistanceField = 25;
    private const int StaticFrictionField = 26;
    private const int DynamicFrictionField = 27;
    private const int DepenetrationField = 28;
    private const int TriggersField = 29;
    private const int PairField = 30;
    private const int SpheresField = 31;
    private const int CapsulesField = 32;
    private const int TurnedField = 33;
    private const int ShapeRadiusField = 34;
    private const int AxisXField = 35;
    private const int AxisYField = 38;
    private const int AxisZField = 41;

    // Where a lane's distance was taken at the step's start, and how far it may move from there and still be
    // clear of everything its pair does (negative: not clear).
    private const int AnchorField = 44;
    private const int ClearField = 47;
    private const int SlotRows = 48;

    private float[] _data = Array.Empty<float>();

    private static int SlotLength => SlotRows * Vector<float>.Count;

    /// <summary>The first value of a slot; slots are valid by construction, so unchecked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref float SlotBase(int slot) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data), (nint)slot * SlotLength);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Load(ref float slot, int field) => Vector.LoadUnsafe(ref slot, (nuint)(field * Vector<float>.Count));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> LoadMask(ref float slot, int field) =>
        Vector.LoadUnsafe(ref Unsafe.As<float, int>(ref slot), (nuint)(field * Vector<int>.Count));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static WideVector3 Load3(ref float slot, int field) =>
        new(Load(ref slot, field), Load(ref slot, field + 1), Load(ref slot, field + 2));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref float slot, int field, Vector<float> value) => value.StoreUnsafe(ref slot, (nuint)(field * Vector<float>.Count));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreMask(ref float slot, int field, Vector<int> value) =>
        value.StoreUnsafe(ref Unsafe.As<float, int>(ref slot), (nuint)(field * Vector<int>.Count));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store3(ref float slot, int field, WideVector3 value)
    {
        Store(ref slot, field, value.X);
        Store(ref slot, field + 1, value.Y);
        Store(ref slot, field + 2, value.Z);
    }

    /// <summary>One lane's value of a field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float At(ref float slot, int field, int lane) => ref Unsafe.Add(ref slot, field * Vector<float>.Count + lane);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref int IntAt(ref float slot, int field, int lane) => ref Unsafe.As<float, int>(ref At(ref slot, field, lane));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Get3(ref float slot, int field, int lane) =>
        new(At(ref slot, field, lane), At(ref slot, field + 1, lane), At(ref slot, field + 2, lane));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Set3(ref float slot, int field, int lane, Vector3 value)
    {
        At(ref slot, field, lane) = value.X;
        At(ref slot, field + 1, lane) = value.Y;
        At(ref slot, field + 2, lane) = value.Z;
    }

    // The lanes set in a mask, lane 0 in bit 0.
    private static uint LaneBits(Vector<int> mask) => Vector<int>.Count switch
    {
        4 => mask.AsVector128().ExtractMostSignificantBits(),
        8 => mask.AsVector256().ExtractMostSignificantBits(),
        16 => (uint)mask.AsVector512().ExtractMostSignificantBits(),
        _ => SlowLaneBits(mask),
    };

    private static uint SlowLaneBits(Vector<int> mask)
    {
        var bits = 0u;
        for (var l = 0; l < Vector<int>.Count; l++)
            if (mask[l] != 0) bits |= 1u << l;
        return bits;
    }
}
