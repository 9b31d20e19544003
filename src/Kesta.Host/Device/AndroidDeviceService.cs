/*
 * Answers the host's device questions by calling methods on the shell's activity through the Java
 * bridge. Init must run first, because it fetches the activity that the native calls go through.
 * ListDeviceInfo then asks the shell for its facts as JSON and keeps them as text in one table,
 * which the getters read without calling the shell again. Until that has succeeded, the getters
 * give their defaults.
 */
using Kesta.Host.Device;
using System.Globalization;
using System.Text.Json;
using Kesta.Engine.Logging;

/// <summary>The device service over the Java bridge: talks to the shell's current activity.</summary>
public class AndroidDeviceService : IDeviceService
{
    /// <summary>The shell's player class, whose static "currentActivity" field holds the running activity.</summary>
    public const string PlayerClass = "com.kesta.player.KestaPlayer";

    private JavaObject? currentActivity;
    /// <summary>
    /// With these starting values IsShenHe stays false until the shell has sent both an isPass of 0
    /// and a false isGameProxy.
    /// </summary>
    private bool isGameProxy = true;
    private int isPass = -1;
    private Dictionary<string, string> deviceInfo = new(StringComparer.Ordinal);

    /// <summary>
    /// Throws a JavaException when the shell registered no player class or the class has no such
    /// field. A field that holds null passes here and fails at the first native call instead.
    /// </summary>
    public void Init() => currentActivity = JavaBridge.FindClass(PlayerClass).GetStatic("currentActivity");

    public void ListDeviceInfo()
    {
        // A null answer becomes empty text, which is no JSON, so it ends in the
        // InvalidDataException below.
        string answer = Activity().CallString("callNative", "listDeviceInfo", "") ?? "";
        Log.Info("ListDeviceInfo:" + SecretMask.Apply(answer));

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(answer);
        }
        catch (JsonException e)
        {
            // The answer holds the access key: say where it broke, not what it said.
            throw new InvalidDataException($"listDeviceInfo answered no JSON object ({OneLine.Of(e.Message)})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"listDeviceInfo answered a JSON {doc.RootElement.ValueKind}, not an object");

            // Filled apart from the live table, so a rejected answer leaves the earlier facts in
            // place. A repeated name keeps its last value.
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                string text = FactText(member.Value);
                table[member.Name] = text;
                if (member.Name == "isGameProxy")
                {
                    // Text that does not parse, like a missing member, leaves the flag as it was.
                    // Case is ignored, so both JSON true and the string "true" count.
                    if (bool.TryParse(text, out bool proxy))
                        isGameProxy = proxy;
                }
                else if (member.Name == "isPass")
                {
                    // The number 0 and the string " 0 " both give 0; "1.0" does not parse and
                    // keeps the previous value.
                    if (int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int pass))
                        isPass = pass;
                }
            }
            deviceInfo = table;
        }
    }

    public string CallNative(string function, string _params)
    {
        string result = Activity().CallString("callNative", function ?? "", _params ?? "") ?? "";
        // The parameters or the result may hold the bare key without its name, so the known key is
        // masked as well.
        XDebug.Log(SecretMask.Apply("CallNative" + function + _params + result, GetAccessKey()));
        return result;
    }

    public void CallNativeAsync(string function, string _params)
    {
        Activity().Call("callNativeAsync", function ?? "", _params ?? "");
        XDebug.Log(SecretMask.Apply("CallNativeAsync" + function + _params, GetAccessKey()));
    }

    public Dictionary<string, string> GetDeviceInfos() => deviceInfo;

    /// <summary>
    /// The default covers only a missing fact or a null key. A fact sent as JSON null is stored as
    /// empty text, so {"env":null} makes GetENV return "" and not "test".
    /// </summary>
    public string GetDeviceInfo(string key, string defalutValue) =>
        key is not null && deviceInfo.TryGetValue(key, out string? value) ? value : defalutValue;

    public string GetENV() => GetDeviceInfo("env", "test");

    public string GetAccessKey() => GetDeviceInfo("accessKey", "");

    public bool IsShenHe() => isPass == 0 && !isGameProxy;

    private JavaObject Activity() =>
        currentActivity ?? throw new InvalidOperationException("the device service has no activity: Init has not run or found none");

    // Numbers keep their decimal form as sent; null becomes the empty text, objects and arrays their JSON text.
    private static string FactText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.TryGetInt64(out long l) ? l.ToString(CultureInfo.InvariantCulture)
            : value.TryGetDecimal(out decimal d) ? d.ToString(CultureInfo.InvariantCulture)
            : value.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };
}
