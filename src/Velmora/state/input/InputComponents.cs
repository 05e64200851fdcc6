using System.Numerics;
using Velmora;
using Velmora.Ecs;

// Player requests and input state. The requests' cleanup runs in the order they are declared here,
// so Topdeck stays first and AddCard before AdCompleted.

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class TopdeckComponent : IComponent { }

[Input, Cleanup(CleanupMode.DestroyEntity)]
public sealed class AbandonRunComponent : IComponent { }

[Input, Cleanup(CleanupMode.DestroyEntity)]
public sealed class AddCardComponent : IComponent
{
    public int n;
}

[Input, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class AdCompletedComponent : IComponent { }

[Input, Cleanup(CleanupMode.DestroyEntity)]
public sealed class AddFromOfferComponent : IComponent
{
    public int n;
}

[Input, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class AllowInputComponent : IComponent { }

[Input, Unique, FlagPrefix("has")]
public sealed class AllowInputNextFrameComponent : IComponent { }

[Input, Unique]
public sealed class AwaitInputComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class BackToLobbyPressedComponent : IComponent { }

[Input, Cleanup(CleanupMode.DestroyEntity)]
public sealed class CancelElevateComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ChangeDepthComponent : IComponent
{
    public int change;
}

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ChangeSelectedPuzzleSetComponent : IComponent
{
    public int change;
}

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ClaimPressedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ClickRegisteredComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any)]
public sealed class ConfirmComponent : IComponent { }

[Input, Cleanup(CleanupMode.DestroyEntity)]
public sealed class CutsceneClickComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class DailyMainMenuPressedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class DraggingComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class DraggingOverSameColorComponent : IComponent
{
    public float timer;
}

[Input, Unique]
public sealed class DragOriginComponent : IComponent
{
    public Vector2 pos;
}

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class EndlessMainMenuPressedComponent : IComponent { }

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class EndlessRestartComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class EscapeButtonPressedComponent : IComponent { }

[Input, Unique]
public sealed class FirstIdleComponent : IComponent { }

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class HelpAcceptedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class HideUIComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class NextMessageComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class NextWinScreenPressedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class OfferHelpComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class OnEndlessStageCompletedScreenPressed : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class OpenPressedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class PlayCutcseneComponent : IComponent
{
    public CutscenesList cutscene;
}

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayEndlessLobbyPressedComponent : IComponent { }

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayPuzzleLobbyPressedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlaySagaLobbyPressedComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PuzzleMainMenuPressedComponent : IComponent { }

[Input, Cleanup(CleanupMode.DestroyEntity)]
public sealed class RemoveOfferComponent : IComponent
{
    public int n;
}

[Input, Unique]
public sealed class RestartAftermathComponent : IComponent { }

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class RestartFailScreenPressedComponent : IComponent { }

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class RestartInGamePressedComponent : IComponent { }

[Input, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class SelectOfferComponent : IComponent { }

[Input, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ShowAbandonDialogComponent : IComponent { }

[Input, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ShowEarlyEndlessPromptComponent : IComponent
{
    public GameModes mode;
}

[Input, Event(EventTarget.Any, EventType.Added, 1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class ShowInterstitialComponent : IComponent { }

[Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class SkipTurnComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class StartDraftComponent : IComponent { }

[Input, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class StartTrailerAnimationComponent : IComponent { }

[Input, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class TooltipHoldTimerComponent : IComponent
{
    public float percent;
    public Vector2 pos;
}

[Input, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class UpdateLanguageComponent : IComponent { }
