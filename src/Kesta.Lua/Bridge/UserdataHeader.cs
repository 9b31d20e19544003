using System.Runtime.InteropServices;

namespace Kesta.Lua;

/// <summary>
/// The first bytes of every userdata the bridge creates. Scripts cannot write userdata memory, and the only
/// other native module in the state (rapidjson) creates none, so the magic word identifies ours.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UserdataHeader
{
    public const int ObjectMagic = 0x4B4F424A; // host object by handle, identity kept
    public const int ValueMagic = 0x4B56414C;  // value type copied inline after the header
    public const int BoxMagic = 0x4B424F58;    // value type holding references, copied into a box by handle

    public int Magic;
    public int TypeId;
    public long Handle;
}
