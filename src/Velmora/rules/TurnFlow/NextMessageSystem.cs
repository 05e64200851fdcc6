/*
 * Steps through the opening messages, one for each NextMessage input, by shortening the list held
 * in the game context.
 */
using Velmora.Ecs;

namespace Velmora;

/// <summary>A tap on the opening messages: the next one shows, or, after the last, they close.</summary>
public sealed class NextMessageSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public NextMessageSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.NextMessage.Added());

    protected override bool Filter(InputEntity entity) => _contexts.game.hasOnStartMessages;

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var messages = game.onStartMessages.sequense;
        // A null or empty list closes as well. With three messages, two taps leave the last one
        // showing and the third removes the component.
        if (messages is not { Count: > 1 })
        {
            game.RemoveOnStartMessages();
            return;
        }
        // The list is changed in place, so the Replace below is what announces the change.
        messages.RemoveAt(0);
        game.ReplaceOnStartMessages(messages);
    }
}
