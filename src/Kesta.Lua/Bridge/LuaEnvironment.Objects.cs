/*
 * Gives host objects and value types a form that Lua can hold as userdata. A reference object
 * takes a numbered slot in objects, and its userdata carries just that handle; a value type is
 * copied into the userdata, or boxed into a slot when it contains references. InitObjects has to
 * run before the first push, because it creates the weak cache and the fallback metatable that
 * PushHostObject reads. When Lua collects a userdata, QueueRelease notes its handle, and
 * ReleaseObjects later drops the count and frees the slot for AllocHandle to reuse.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Kesta.Lua.Binding;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

public sealed unsafe partial class LuaEnvironment
{
    private object?[] objects = new object?[256];
    /// <summary>
    /// Parallel to objects: how many userdata still owe a release for the handle. It is 1 after
    /// AllocHandle and rises when an object is pushed again before its old userdata is released.
    /// </summary>
    private int[] counts = new int[256];
    private readonly Stack<int> freeHandles = new();
    /// <summary>
    /// Starts at 1, so handle 0 never names a slot; userdata that hold a plain value copy store 0.
    /// </summary>
    private int nextHandle = 1;
    /// <summary>
    /// Compares by reference, so two equal but distinct objects keep separate handles. Values boxed
    /// by PushValue are not entered here and so are missing from LiveObjectCount.
    /// </summary>
    private readonly Dictionary<object, int> handleOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<long> releasedHandles = new();
    private int cacheRef;
    private int genericMetatable;
    /// <summary>
    /// Registry reference of the metatable, indexed by type id; 0 means the type is not bound.
    /// </summary>
    private int[] typeMetatables = new int[64];
    /// <summary>
    /// Remembers the outcome of MetatableFor, the generic fallback included. SetTypeMetatable does
    /// not clear it, so a type has to be bound before its first push by reference.
    /// </summary>
    private readonly Dictionary<Type, int> metatableOfType = new();

    /// <summary>Host objects currently referenced from Lua (for tests and diagnostics).</summary>
    public int LiveObjectCount => handleOf.Count;

    private void InitObjects()
    {
        nint L = mainState;
        // handle -> userdata, weak-valued: the one userdata per live object, while Lua holds it.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "__mode");
        PushString(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        // luaL_ref pops the cache table, which leaves the stack as it was on entry.
        cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
        genericMetatable = BuildGenericMetatable(L);
    }

    private int BuildGenericMetatable(nint L)
    {
        lua_createtable(L, 0, 8);
        // An absolute index, which stays valid while keys, values and upvalues are pushed above
        // the table.
        int mt = lua_gettop(L);
        SetField(L, mt, "__name", "host object");
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 0);
        lua_pushinteger(L, ObjectCallables.ListIndex.Id);
        // Takes the three values above the metatable as upvalues, in order: two empty tables, then
        // the id of the list-index callable. The __newindex closure below takes one table and an
        // id.
        lua_pushcclosure(L, LuaBuiltins.Index, 3);
        SetFieldTop(L, mt, "__index");
        lua_createtable(L, 0, 0);
        lua_pushinteger(L, ObjectCallables.ListNewIndex.Id);
        lua_pushcclosure(L, LuaBuiltins.NewIndex, 2);
        SetFieldTop(L, mt, "__newindex");
        SetClosure(L, mt, "__len", ObjectCallables.Length.Id);
        SetClosure(L, mt, "__tostring", ObjectCallables.ToStringCallable.Id);
        SetClosure(L, mt, "__gc", ObjectCallables.Gc.Id);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// The table index must be absolute: two pushes happen before the raw set, so a relative index
    /// would point at the wrong slot.
    /// </summary>
    internal static void SetField(nint L, int table, string key, string value)
    {
        PushString(L, key);
        PushString(L, value);
        lua_rawset(L, table);
    }

    /// <summary>table[key] = the value on top of the stack (popped).</summary>
    internal static void SetFieldTop(nint L, int table, string key)
    {
        PushString(L, key);
        // lua_rawset expects the key beneath the value, but the value was pushed first, so the key
        // is moved under it.
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    internal static void SetClosure(nint L, int table, string key, int callableId)
    {
        // The id becomes the closure's upvalue, by which the native trampoline tells LuaCallables
        // which callable to invoke.
        lua_pushinteger(L, callableId);
        lua_pushcclosure(L, LuaBuiltins.Call, 1);
        SetFieldTop(L, table, key);
    }

    internal void SetTypeMetatable(int typeId, int reference)
    {
        // Grows to at least double: from 64 entries, id 70 gives 128 and id 200 gives 201. The new
        // entries are 0, which reads as unbound.
        if (typeId >= typeMetatables.Length)
            Array.Resize(ref typeMetatables, Math.Max(typeId + 1, typeMetatables.Length * 2));
        typeMetatables[typeId] = reference;
    }

    private int MetatableFor(Type type)
    {
        if (metatableOfType.TryGetValue(type, out int mt))
            return mt;
        // The fallback stays in place unless TryBound succeeds, since a failed TryBound leaves mt
        // untouched. The walk starts at the type itself, so the nearest bound ancestor wins, and
        // interfaces are tried after the whole base chain.
        mt = genericMetatable;
        bool found = false;
        for (Type? t = type; t != null && !found; t = t.BaseType)
            found = TryBound(t, ref mt);
        // A type known only by a bound interface (a routine's enumerator, say) takes that interface's members.
        if (!found)
            foreach (var i in type.GetInterfaces())
                if (TryBound(i, ref mt)) break;
        metatableOfType[type] = mt;
        return mt;
    }

    private bool TryBound(Type t, ref int mt)
    {
        int id = LuaTypeIds.Get(t);
        // Ids are handed out apart from this table, so one past its end simply has no metatable
        // yet.
        if (id >= typeMetatables.Length || typeMetatables[id] == 0) return false;
        mt = typeMetatables[id];
        return true;
    }

    private int AllocHandle(object o)
    {
        int h;
        if (freeHandles.Count > 0)
        {
            h = freeHandles.Pop();
        }
        else
        {
            h = nextHandle++;
            // Both arrays must grow together, as they share the handle as index. With 256 entries,
            // handle 256 is the first that does not fit and doubles them to 512.
            if (h >= objects.Length)
            {
                Array.Resize(ref objects, objects.Length * 2);
                Array.Resize(ref counts, counts.Length * 2);
            }
        }
        objects[h] = o;
        // Counts the userdata that the caller is about to create for this handle.
        counts[h] = 1;
        return h;
    }

    private static UserdataHeader* NewUserdata(nint L, int extra)
    {
        return (UserdataHeader*)lua_newuserdatauv(L, (nuint)(sizeof(UserdataHeader) + extra), 0);
    }

    /// <summary>Pushes a host object by reference: the same live object is always the same userdata.</summary>
    internal void PushHostObject(nint L, object o)
    {
        if (handleOf.TryGetValue(o, out int h))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
            // Lua clears a weak value before it runs the finalizer, so nil can turn up here while
            // the handle is still allocated. The early return leaves the userdata alone on the
            // stack.
            if (lua_rawgeti(L, -1, h) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
            // Its old userdata is finalized but not yet released: this new one holds the object too.
            counts[h]++;
        }
        else
        {
            h = AllocHandle(o);
            handleOf[o] = h;
        }
        UserdataHeader* u = NewUserdata(L, 0);
        u->Magic = UserdataHeader.ObjectMagic;
        u->TypeId = 0;
        u->Handle = h;
        lua_rawgeti(L, LUA_REGISTRYINDEX, MetatableFor(o.GetType()));
        // Lua marks a userdata for finalization when the metatable is set, and only if __gc is
        // already in it. A bound metatable must therefore have __gc by now, or the handle is never
        // queued for release.
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, h);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Returns null for light userdata and for blocks shorter than the header, so Magic is not read
    /// past their end. A larger foreign block still gets through, which is why callers compare
    /// Magic before using the other fields.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static UserdataHeader* Header(nint L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA || lua_rawlen(L, idx) < (nuint)sizeof(UserdataHeader))
            return null;
        return (UserdataHeader*)lua_touserdata(L, idx);
    }

    /// <summary>The host object (or boxed value) at idx, or null for anything else.</summary>
    internal object? ToHostObject(nint L, int idx)
    {
        UserdataHeader* u = Header(L, idx);
        // A value copied into its userdata has no slot and ends here as null; ToObject reads that
        // kind through LuaValueTypes.
        if (u == null || (u->Magic != UserdataHeader.ObjectMagic && u->Magic != UserdataHeader.BoxMagic))
            return null;
        return objects[u->Handle];
    }

    internal void PushValue<T>(nint L, T value)
    {
        int id = TypeId<T>.Value;
        int mt = id < typeMetatables.Length ? typeMetatables[id] : 0;
        if (mt == 0)
            throw new InvalidOperationException($"{typeof(T)} is not bound in this Lua environment");
        // The .NET collector does not scan Lua's memory, so a struct with references cannot live
        // there as raw bytes. It is boxed into a slot, and each push makes a new box, which keeps
        // copy semantics.
        if (TypeId<T>.HasReferences)
        {
            UserdataHeader* b = NewUserdata(L, 0);
            b->Magic = UserdataHeader.BoxMagic;
            b->TypeId = id;
            b->Handle = AllocHandle(value!);
        }
        else
        {
            UserdataHeader* u = NewUserdata(L, Unsafe.SizeOf<T>());
            u->Magic = UserdataHeader.ValueMagic;
            u->TypeId = id;
            u->Handle = 0;
            // The payload begins right after the header, where T's alignment is not guaranteed,
            // hence the unaligned write and the matching read in TryGetValue.
            Unsafe.WriteUnaligned(u + 1, value);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, mt);
        lua_setmetatable(L, -2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryGetValue<T>(nint L, int idx, out T value)
    {
        UserdataHeader* u = Header(L, idx);
        // The type id must match exactly, with no conversion between value types; a mismatch
        // yields false and default.
        if (u != null && u->TypeId == TypeId<T>.Value)
        {
            if (u->Magic == UserdataHeader.ValueMagic && !TypeId<T>.HasReferences)
            {
                value = Unsafe.ReadUnaligned<T>(u + 1);
                return true;
            }
            if (u->Magic == UserdataHeader.BoxMagic && objects[u->Handle] is T boxed)
            {
                value = boxed;
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>The Lua copy of a value type at idx, for field setters that change it in place.</summary>
    internal ref T ValueRef<T>(nint L, int idx)
    {
        UserdataHeader* u = Header(L, idx);
        if (u != null && u->TypeId == TypeId<T>.Value)
        {
            // This ref points into Lua's own memory, so it is valid only while the userdata is
            // alive; keep it on the stack during use.
            if (u->Magic == UserdataHeader.ValueMagic && !TypeId<T>.HasReferences)
                return ref Unsafe.AsRef<T>(u + 1);
            if (u->Magic == UserdataHeader.BoxMagic && objects[u->Handle] is T)
                return ref BoxedValues.Ref<T>(objects[u->Handle]!);
        }
        // Signals a mismatch. Callers must test with Unsafe.IsNullRef before they read or write
        // through the result.
        return ref Unsafe.NullRef<T>();
    }

    /// <summary>Pushes any host value by its runtime type.</summary>
    internal void PushObject(nint L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case string s: PushString(L, s); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case uint ui: lua_pushinteger(L, ui); return;
            case short sh: lua_pushinteger(L, sh); return;
            case ushort us: lua_pushinteger(L, us); return;
            case byte by: lua_pushinteger(L, by); return;
            case sbyte sb: lua_pushinteger(L, sb); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            // A boxed enum does not match the integer cases above, even when its underlying type
            // is int, so it needs a case of its own.
            case Enum e: lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case LuaRef r: r.Push(L); return;
        }
        // Value types without a case above, such as char or ulong, use a registered pusher if
        // there is one; otherwise their box is pushed like a reference object.
        if (o.GetType().IsValueType && LuaValueTypes.TryGetPusher(o.GetType(), out var pusher))
        {
            pusher(this, L, o);
            return;
        }
        PushHostObject(L, o);
    }

    /// <summary>The Lua value at idx as a host value: nil, bool, long, double, string, table, function or host object.</summary>
    internal object? ToObject(nint L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            // The casts to object keep the two number kinds apart: without them the conditional
            // would widen long to double. Lua's 3 arrives as long 3, and 3.0 as double 3.
            case LUA_TNUMBER: return lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, null) : (object)lua_tonumberx(L, idx, null);
            case LUA_TSTRING: return ToManagedString(L, idx);
            case LUA_TTABLE: return new LuaTable(this, L, idx);
            case LUA_TFUNCTION: return new LuaFunction(this, L, idx);
            case LUA_TUSERDATA:
                UserdataHeader* u = Header(L, idx);
                if (u == null)
                    return null;
                if (u->Magic == UserdataHeader.ValueMagic)
                    return LuaValueTypes.Read(u->TypeId, u + 1);
                return u->Magic is UserdataHeader.ObjectMagic or UserdataHeader.BoxMagic ? objects[u->Handle] : null;
            default: return null;
        }
    }

    /// <summary>Called by __gc: the handle is released at the next tick, unless the object is pushed again.</summary>
    internal void QueueRelease(long handle) => releasedHandles.Add(handle);

    private void ReleaseObjects()
    {
        // The loop makes no Lua calls, so no finalizer can add to the list while it is being
        // enumerated.
        foreach (long h in releasedHandles)
        {
            // Pushed, collected, then pushed again before this point, an object has count 2; the
            // queued release takes it to 1 and the slot stays with the new userdata.
            if (--counts[h] > 0)
                continue;
            object? o = objects[h];
            // Boxes have a slot but no entry in handleOf, and the owner check ensures that a
            // mapping is removed only by the handle it names.
            if (o != null && handleOf.TryGetValue(o, out int owner) && owner == h)
                handleOf.Remove(o);
            objects[h] = null;
            freeHandles.Push((int)h);
        }
        releasedHandles.Clear();
    }

    /// <summary>
    /// nextHandle is not reset, so later allocations do not take over slots that old userdata still
    /// name; those userdata resolve to null.
    /// </summary>
    private void ClearObjects()
    {
        Array.Clear(objects);
        handleOf.Clear();
        releasedHandles.Clear();
        freeHandles.Clear();
    }

    /// <summary>Element access for host arrays and lists: 0-based like the host, plus Length/Count and #.</summary>
    internal static int ListCount(object? o) => o switch
    {
        ICollection c => c.Count,
        _ => 0,
    };
}
