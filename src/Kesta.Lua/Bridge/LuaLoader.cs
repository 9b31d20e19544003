namespace Kesta.Lua;

/// <summary>
/// A host script loader: the bytes of the module named <paramref name="name"/>, or null when it has none.
/// It may rewrite <paramref name="name"/>; the rewritten name becomes the chunk's name.
/// </summary>
public delegate byte[]? LuaLoader(ref string name);
