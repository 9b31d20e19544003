/*
 * Checks that BundleCache gives back a state it wrote, and gives null for a state.json it cannot
 * use, with a temporary folder for each case.
 */
using System.Text;
using Kesta.Content.Cache;
using Xunit;

namespace Kesta.Content.Tests.Cache;

public sealed class CacheStateTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kesta-cache-state").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Covers a missing member, a null member, an unpaired surrogate escape, a number in place of a
    /// string, two roots that are not objects, and JSON that breaks off. ReadState must answer
    /// null, not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"AppBuild":"1","CatalogHash":"h"}""")]
    [InlineData("""{"AppBuild":null,"CatalogHash":"h","CatalogVersion":"v"}""")]
    [InlineData("""{"AppBuild":"\ud800","CatalogHash":"h","CatalogVersion":"v"}""")]
    [InlineData("""{"AppBuild":1,"CatalogHash":"h","CatalogVersion":"v"}""")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{")]
    public void A_state_that_is_damaged_or_lacks_a_member_counts_as_none(string json)
    {
        var cache = new BundleCache(root);
        File.WriteAllBytes(Path.Combine(cache.Root, "state.json"), Encoding.UTF8.GetBytes(json));

        Assert.Null(cache.ReadState());
    }

    [Fact]
    public void A_written_state_reads_back()
    {
        var cache = new BundleCache(root);
        var state = new CacheState("1.0.0+abc", "0123", "1.0.0");
        cache.WriteState(state);

        Assert.Equal(state, cache.ReadState());
    }
}
