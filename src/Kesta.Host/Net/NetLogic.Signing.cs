using Kesta.Host.Net;
public sealed partial class NetLogic
{
    /// <summary>The signature of "{access-key part}-{milliseconds}-{param1}-{param2}" under the backend public key.</summary>
    public string GenSign(string? param1, string? param2) =>
        RequestSignature.Sign(DeviceContainer.Instance.DeviceService.GetAccessKey(), param1, param2, DateTime.Now, TimeZoneInfo.Local);

    /// <summary>Milliseconds since the epoch, as read on the local clock.</summary>
    public long GetUnixTimeStamp(DateTime dt) => RequestSignature.UnixTimeStamp(dt, TimeZoneInfo.Local);
}
