namespace Kesta.Engine.Platform;

/// <summary>Internet reachability, numbered as the host's scripts expect (0, 1, 2).</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    LocalAreaNetwork = 1,
    CarrierData = 2,
}
