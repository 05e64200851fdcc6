/*
 * Checks how entities are found by a GameResource value, with new contexts for each test.
 * WithCounters fills a game context with five named counters, and the tests then look them up,
 * rename, destroy or duplicate them. Lookups pass a newly built GameResource, so a hit must come
 * from value equality and not from a shared reference. The last test checks that equality and its
 * hash code directly.
 */
using Velmora.Ecs;

namespace Velmora.Tests.State.Game;

// The "GameResource" index finds a counter by a resource equal by name, and follows every change.
public class GameResourceIndexTests
{
    /// <summary>
    /// Tests use these by position, such as 1 for catLife and 3 for reaperCounter, so the order
    /// matters.
    /// </summary>
    static readonly string[] Counters = { "phoenixLife", "catLife", "mummyLife", "reaperCounter", "deathCount" };

    static GameContext WithCounters(out GameEntity[] counters)
    {
        var game = new Contexts().game;
        // Select is lazy; ToArray creates the entities once, where a stored query would create new
        // ones on each enumeration.
        counters = Counters.Select(name =>
        {
            var e = game.CreateEntity();
            e.ReplaceGameResource(new GameResource { Name = name });
            e.AddCounter(0);
            return e;
        }).ToArray();
        return game;
    }

    [Fact]
    public void A_resource_built_afresh_with_the_same_name_finds_the_counter()
    {
        var game = WithCounters(out var counters);
        for (var i = 0; i < Counters.Length; i++)
            Assert.Same(counters[i], game.GetEntityWithGameResource(new GameResource { Name = Counters[i] }));

        Assert.Null(game.GetEntityWithGameResource(new GameResource { Name = "CatLife" })); // exact, case-sensitive
        Assert.Null(game.GetEntityWithGameResource(new GameResource { Name = "lives" }));
        Assert.Null(game.GetEntityWithGameResource(new GameResource()));

        var unnamed = game.CreateEntity();
        unnamed.AddGameResource(new GameResource());
        Assert.Same(unnamed, game.GetEntityWithGameResource(new GameResource())); // two absent names are equal
    }

    [Fact]
    public void The_index_follows_replacement_and_destruction()
    {
        var game = WithCounters(out var counters);
        var cat = counters[1];

        cat.ReplaceGameResource(new GameResource { Name = "catLife" }); // same name: removal first, so no clash
        Assert.Same(cat, game.GetEntityWithGameResource(new GameResource { Name = "catLife" }));
        cat.ReplaceGameResource(cat.gameResource.type); // equal values: still a change, still mapped
        Assert.Same(cat, game.GetEntityWithGameResource(new GameResource { Name = "catLife" }));

        // A rename must drop the old key as well as add the new one, or catLife would still lead
        // here.
        cat.ReplaceGameResource(new GameResource { Name = "dogLife" });
        Assert.Null(game.GetEntityWithGameResource(new GameResource { Name = "catLife" }));
        Assert.Same(cat, game.GetEntityWithGameResource(new GameResource { Name = "dogLife" }));

        counters[0].Destroy();
        Assert.Null(game.GetEntityWithGameResource(new GameResource { Name = "phoenixLife" }));
        // Removing the component alone also clears the key, while the entity lives on, unlike the
        // destroyed one above.
        counters[2].RemoveGameResource();
        Assert.Null(game.GetEntityWithGameResource(new GameResource { Name = "mummyLife" }));
        Assert.True(counters[2].isEnabled);
    }

    [Fact]
    public void A_second_counter_for_an_equal_resource_is_refused()
    {
        var game = WithCounters(out var counters);
        var extra = game.CreateEntity();
        // counters[3] already holds this name, and the refused add must leave that mapping intact.
        Assert.ThrowsAny<EcsException>(() => extra.AddGameResource(new GameResource { Name = "reaperCounter" }));
        Assert.Same(counters[3], game.GetEntityWithGameResource(new GameResource { Name = "reaperCounter" }));
    }

    [Fact]
    public void Resources_are_equal_by_name_with_a_matching_hash()
    {
        var a = new GameResource { Name = "deathCount" };
        var b = new GameResource { Name = "deathCount" };
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        // Hash-based lookup needs this: equal keys with different hashes would miss each other.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(new GameResource { Name = "DeathCount" }));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals(new GameResource()));
        Assert.True(new GameResource().Equals(new GameResource()));
        // An absent name hashes to 0 and does not throw, so an unnamed resource can be a key.
        Assert.Equal(0, new GameResource().GetHashCode());
    }
}
