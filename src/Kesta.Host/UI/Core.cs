using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

/// <summary>Liveness test, safe destroy and network reachability, in a shape that is easy to call from Lua.</summary>
public static class Core
{
    /// <summary>True for an absent object and for one the engine has destroyed.</summary>
    public static bool IsNull(EngineObject? obj) => !EngineObject.IsAlive(obj);

    /// <summary>Destroys a live object after <paramref name="delay"/> seconds (0: at the end of this frame); ignores anything else.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (EngineObject.IsAlive(obj))
            EngineObject.Destroy(obj, delay);
    }

    /// <summary>0 no network, 1 a local area network (Wi-Fi or cable), 2 the carrier's data network.</summary>
    public static int GetNetworkReachability() => App.InternetReachability switch
    {
        NetworkReachability.LocalAreaNetwork => 1,
        NetworkReachability.CarrierData => 2,
        _ => 0,
    };
}
