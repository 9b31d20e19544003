/*
 * Builds the repository's own content folder into a temporary folder and checks that the catalog
 * lists the entry script and each configuration table. It guards the real content, so renaming or
 * removing one of those files fails here.
 */
using Kesta.Content.Build;
using Xunit;

namespace Kesta.Content.Tests.Build;

/// <summary>The repository's sample game content must always build.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly string output = Path.Combine(Path.GetTempPath(), "kesta-sample-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(output))
            Directory.Delete(output, recursive: true);
    }

    [Fact]
    public void The_sample_content_builds_with_the_entry_script_and_the_eight_tables()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds the solution file.
        // GetDirectoryName gives null above the file system's root, which ends the search with an
        // exception and not an endless loop.
        while (!File.Exists(Path.Combine(root, "Kesta.slnx")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");

        var result = ContentBuilder.Build(Path.Combine(root, "content"), output, null, TextWriter.Null);

        // Single also fails when the address is listed twice.
        var main = result.Catalog.Assets.Single(a => a.Address == "Assets/Lua/Main.lua");
        Assert.Equal("Main", main.Name);
        Assert.Contains("Lua", main.Labels);
        foreach (var table in new[] { "GameConfig", "GameItemConfig", "LevelConfig", "LevelLoopConfig", "LevelListConfig", "LevelDifficultyConfig", "CollectionConfig", "AudioConfig" })
            Assert.Contains(result.Catalog.Assets, a => a.Address == $"Assets/Config/{table}.json" && a.Kind == "text");
    }
}
