using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Where the game's configuration and the user's stored data wait for the scripts, each as one JSON text.
/// </summary>
public class GameDataCache
{
    private static GameDataCache? instance;

    public string? ConfigData;
    public string? UserLocalData;

    // Insertion order matters: it is the order the tables are requested and the order of ConfigData's members.
    private readonly List<KeyValuePair<string, string>> ConfigDict =
    [
        new("gameConfig", "Assets/Config/GameConfig.json"),
        new("gameItemConfig", "Assets/Config/GameItemConfig.json"),
        new("levelConfig", "Assets/Config/LevelConfig.json"),
        new("loopLevelConfig", "Assets/Config/LevelLoopConfig.json"),
        new("levelListConfig", "Assets/Config/LevelListConfig.json"),
        new("levelDifficultyConfig", "Assets/Config/LevelDifficultyConfig.json"),
        new("collectionConfig", "Assets/Config/CollectionConfig.json"),
        new("audioConfig", "Assets/Config/AudioConfig.json"),
    ];

    public static GameDataCache Instance => instance ??= new GameDataCache();

    /// <summary>A routine that, when run, replaces <see cref="ConfigData"/> with the local tables; building it does nothing.</summary>
    public IEnumerator LoadLocalConfig()
    {
        // Tables arrive in whatever order their loads finish; members are written in table order so that
        // the text does not change from run to run.
        var parsed = new JsonNode?[ConfigDict.Count];
        var loaded = new bool[ConfigDict.Count];
        var loads = new IEnumerator[ConfigDict.Count];
        for (int i = 0; i < ConfigDict.Count; i++)
        {
            int slot = i;
            loads[i] = AssetLocator.LoadTextAssetAsyncEnumerator(ConfigDict[i].Value, asset =>
            {
                // Invalid JSON throws here, inside this table's delivery, and leaves the key out.
                parsed[slot] = JsonNode.Parse(asset.Text);
                loaded[slot] = true;
            });
        }
        yield return CoroutineManager.Instance.WaitAll(loads);

        var result = new JsonObject();
        for (int i = 0; i < ConfigDict.Count; i++)
        {
            if (loaded[i])
                result[ConfigDict[i].Key] = parsed[i];
        }

        ConfigData = result.ToJsonString(WriterOptions);
        XDebug.Log("zmk ConfigData: " + ConfigData);
        yield return null;
    }

    private static readonly JsonSerializerOptions WriterOptions = new()
    {
        // Keep the tables' text as the game team wrote it (no \u escapes of non-ASCII letters).
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static void ResetForRun() => instance = null;
}
