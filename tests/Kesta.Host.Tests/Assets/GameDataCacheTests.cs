/*
 * Checks how GameDataCache.LoadLocalConfig gathers the config tables from content into one JSON
 * object in ConfigData. The method returns a routine, so a test writes table files, opens content,
 * runs the routine to its end and then parses the string. Tables that are absent or cannot be
 * parsed must simply have no member in the result.
 */
using System.Text.Json.Nodes;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Assets;

public sealed class GameDataCacheTests : HostContentRuntime
{
    /// <summary>
    /// Runs parallel to Keys: the table at an index is stored under the key at the same index. Keep
    /// both in step, since a key cannot be derived from its table name: LevelLoopConfig goes to
    /// "loopLevelConfig".
    /// </summary>
    private static readonly string[] Tables =
    [
        "GameConfig", "GameItemConfig", "LevelConfig", "LevelLoopConfig", "LevelListConfig", "LevelDifficultyConfig",
        "CollectionConfig", "AudioConfig",
    ];

    private static readonly string[] Keys =
    [
        "gameConfig", "gameItemConfig", "levelConfig", "loopLevelConfig", "levelListConfig", "levelDifficultyConfig",
        "collectionConfig", "audioConfig",
    ];

    [Theory]
    [InlineData(null)]
    [InlineData("LevelLoopConfig")]
    public void LoadLocalConfig_assembles_one_member_per_table_that_loaded(string? missing)
    {
        foreach (var table in Tables.Where(t => t != missing))
            File($"Assets/Config/{table}.json", $$"""{ "table": "{{table}}", "n": 1 }""");
        Open();
        var cache = GameDataCache.Instance;
        cache.ConfigData = """{"fromBackend":true}""";

        var routine = cache.LoadLocalConfig();
        // Creating the routine must change nothing. Only running it replaces the earlier value,
        // and the exact key list below shows that "fromBackend" does not survive.
        Assert.Equal("""{"fromBackend":true}""", cache.ConfigData);
        Run(routine);

        var config = JsonNode.Parse(cache.ConfigData!)!.AsObject();
        // Keeps the keys whose table was written. The order matters too, because the sequences are
        // compared element by element.
        var expected = Keys.Where((_, i) => Tables[i] != missing).ToArray();
        Assert.Equal(expected, config.Select(m => m.Key).ToArray());
        Assert.Equal("LevelConfig", (string?)config["levelConfig"]!["table"]);
        if (missing is null)
            Assert.Equal("LevelLoopConfig", (string?)config["loopLevelConfig"]!["table"]);
        Assert.Equal(["zmk ConfigData: " + cache.ConfigData], LogSink.Messages(LogLevel.Information).Where(m => m.StartsWith("zmk ConfigData: ")));
    }

    [Fact]
    public void An_array_table_is_stored_as_an_array_and_a_broken_one_is_left_out()
    {
        File("Assets/Config/GameConfig.json", """[1, "two", {"three": 3}]""");
        // Cut off after the colon, so it is not valid JSON and "audioConfig" must be absent.
        File("Assets/Config/AudioConfig.json", """{ "volume": """);
        File("Assets/Config/LevelConfig.json", """{ "name": "Ünïcode" }""");
        Open();

        Run(GameDataCache.Instance.LoadLocalConfig());

        var config = JsonNode.Parse(GameDataCache.Instance.ConfigData!)!.AsObject();
        Assert.Equal(["gameConfig", "levelConfig"], config.Select(m => m.Key).ToArray());
        Assert.Equal("""[1,"two",{"three":3}]""", config["gameConfig"]!.ToJsonString());
        Assert.Contains("Ünïcode", GameDataCache.Instance.ConfigData);
    }
}
