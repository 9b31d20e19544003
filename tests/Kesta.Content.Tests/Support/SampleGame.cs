/*
 * Fills a ContentFixture with a small fixed set of source files and the manifest that groups and
 * labels them. Write returns the fixture it was given, so a test can go straight on to Build.
 * Labels holds more names than the manifest uses: "Atlas" and "Spine" have no entry there, so
 * asking for them covers labels without content.
 */
namespace Kesta.Content.Tests.Support;

/// <summary>A small game: packaged scripts, tables and UI (a template that needs a texture), and remote audio.</summary>
public static class SampleGame
{
    /// <summary>
    /// The audio group is the only one without "packaged": true. The panel is named by two ui
    /// entries, once through the wildcard and once by its own path.
    /// </summary>
    public const string Manifest = """
        {
          "version": "1",
          "groups": [
            { "name": "scripts", "packaged": true, "entries": [ { "path": "Assets/Lua/", "labels": [ "Lua" ] } ] },
            { "name": "config", "packaged": true, "entries": [ { "path": "Assets/Config/*.json", "labels": [ "Common" ] } ] },
            { "name": "ui", "packaged": true, "entries": [
                { "path": "Assets/UI/**", "labels": [ "UI" ] },
                { "path": "Assets/UI/Panel.prefab.json", "labels": [ "GamePrefab" ] } ] },
            { "name": "audio", "entries": [ { "path": "Assets/ArtResources/Audio/", "labels": [ "Audio" ] } ] }
          ]
        }
        """;

    public static ContentFixture Write(ContentFixture f) => f
        .Manifest(Manifest)
        .File("Assets/Lua/Main.lua", "require('Util')\nfunction Main() end\n")
        .File("Assets/Lua/Util.lua", "return {}\n")
        .File("Assets/Lua/Sub/Helper.lua", "return 1\n")
        .File("Assets/Config/GameConfig.json", "{\"speed\": 3}")
        .File("Assets/Config/AudioConfig.json", "[1, 2]")
        .File("Assets/UI/Panel.prefab.json", "{\"name\": \"Panel\", \"position\": [1, 2, 3], \"texture\": \"Assets/UI/Icon.png\"}")
        .File("Assets/UI/Icon.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3])
        .File("Assets/ArtResources/Audio/BGM.mp3", Noise(1 << 20, seed: 1));

    /// <summary>The game's seven content labels, in the order the updater downloads them.</summary>
    public static readonly string[] Labels = ["Lua", "Atlas", "UI", "Spine", "Audio", "GamePrefab", "Common"];

    /// <summary>
    /// The same length and seed give the same bytes within a run. Random bytes hardly compress, so
    /// the 1 &lt;&lt; 20 (1,048,576) bytes of audio stay about that large in a bundle.
    /// </summary>
    public static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
