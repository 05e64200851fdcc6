/*
 * Pins the four contexts with their order, names and component totals, so adding a component to a
 * context means raising its total here.
 */
namespace Velmora.Tests.State.Other;

public class ContextsTests
{
    [Fact]
    public void Contexts_hold_the_contexts_in_their_order_with_their_names_and_sizes()
    {
        var contexts = new Contexts();
        var names = contexts.allContexts.Select(c => c.contextInfo.name).ToArray();
        Assert.Equal(new[] { "Game", "Input", "Refs", "Sound" }, names);
        // Each read of allContexts returns a different collection object, so callers should not
        // rely on its identity.
        Assert.NotSame(contexts.allContexts, contexts.allContexts);

        Assert.Equal("Input", contexts.input.ToString());
        Assert.Equal(344, contexts.game.totalComponents);
        Assert.Equal(85, contexts.input.totalComponents);
        Assert.Equal(40, contexts.refs.totalComponents);
        Assert.Equal(22, contexts.sound.totalComponents);
        Assert.Same(Contexts.sharedInstance, Contexts.sharedInstance);
    }
}
