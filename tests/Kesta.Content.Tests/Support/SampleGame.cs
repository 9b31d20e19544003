namespace Kesta.Content.Tests.Support;

/// <summary>A small game: packaged scripts and tables, a remote UI group with a template that needs a texture.</summary>
public static class SampleGame
{
    public const string Manifest = """
        {
          "version": "1",
          "groups": [
            { "name": "scripts", "packaged": true, "entries": [ { "path": "Assets/Lua/", "labels": [ "Lua" ] } ] },
            { "name": "config", "packaged": true, "entries": [ { "path": "Assets/Config/*.json", "labels": [ "Common" ] } ] },
            { "name": "ui", "entries": [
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
        .File("Assets/ArtResources/Audio/BGM.mp3", new byte[3000]);
}
