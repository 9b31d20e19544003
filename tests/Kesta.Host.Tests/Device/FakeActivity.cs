/*
 * Stands in for the Android activity: each native call is written to Calls, then fails with Throw
 * if that is set, or gets its scripted answer.
 */
using Kesta.Host.Device;
namespace Kesta.Host.Tests.Device;

/// <summary>A shell activity with scripted answers, registered with the Java bridge under the player class.</summary>
public sealed class FakeActivity
{
    public static FakeActivity? currentActivity;

    public string Facts = "{}";
    public Exception? Throw;
    public List<string> Calls = [];

    public string callNative(string function, string @params)
    {
        // Recorded before the throw, so a failing call still shows up in Calls.
        Calls.Add($"callNative {function} {@params}");
        if (Throw is not null)
            throw Throw;
        return function == "listDeviceInfo" ? Facts : "answer:" + @params;
    }

    public void callNativeAsync(string function, string @params)
    {
        Calls.Add($"callNativeAsync {function} {@params}");
        if (Throw is not null)
            throw Throw;
    }

    public static FakeActivity Install()
    {
        // Replaces the earlier instance, so facts must be set on the one returned here.
        currentActivity = new FakeActivity();
        JavaBridge.RegisterClass(AndroidDeviceService.PlayerClass, typeof(FakeActivity));
        return currentActivity;
    }
}
