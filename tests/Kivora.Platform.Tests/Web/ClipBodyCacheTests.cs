/*
 * Checks the byte budget of ClipBodyCache: which body is dropped when it is passed, and how
 * replaced and oversized bodies are counted.
 */
using Kivora.Platform.Web;

namespace Kivora.Platform.Tests.Web;

public sealed class ClipBodyCacheTests
{
    [Fact]
    public void The_least_recently_used_body_goes_first_when_the_budget_is_passed()
    {
        var cache = new ClipBodyCache(capacityBytes: 10);
        cache.Add("a", new byte[4]);
        cache.Add("b", new byte[4]);
        Assert.True(cache.TryGet("a", out _));   // a is now the most recent

        // 4 + 4 + 4 = 12 passes the budget of 10. The lookup made a newer than b, so b goes and 8
        // bytes stay.
        cache.Add("c", new byte[4]);

        Assert.True(cache.TryGet("a", out _));
        Assert.False(cache.TryGet("b", out _));
        Assert.True(cache.TryGet("c", out _));
        Assert.Equal(8, cache.SizeBytes);
    }

    [Fact]
    public void Replacing_a_key_counts_its_bytes_once_and_an_oversized_body_is_not_kept()
    {
        var cache = new ClipBodyCache(capacityBytes: 10);
        cache.Add("a", new byte[6]);
        cache.Add("a", new byte[3]);
        Assert.Equal(3, cache.SizeBytes);
        Assert.Equal(1, cache.Count);

        // 11 bytes exceed the whole budget, so the body is refused without pushing out a.
        cache.Add("huge", new byte[11]);

        Assert.False(cache.TryGet("huge", out _));
        Assert.True(cache.TryGet("a", out var body));
        Assert.Equal(3, body.Length);
    }
}
