/// <summary>
/// Holds a fixed name, read at run time rather than inlined like a const.
/// </summary>
public static class GameConst
{
    public static readonly string Name = "KESTA";
}
