using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>The scripted walk through the screens: each named button tapped once it shows, after its screen settled.</summary>
/// <remarks>The tweens are shared by every engine of the process: not beside the game's tests.</remarks>
[Collection(GameStatics.Name)]
public sealed class ButtonWalkerTests : IDisposable
{
    readonly Frame _frame = new() { rethrowExceptions = true };
    readonly List<string> _seen = [];
    readonly Button _options;
    int _step;

    /// <summary>Notes the back key as the engine sees it, with the step it came at.</summary>
    sealed class BackKeyWatch : Behaviour
    {
        public Action<string>? seen;

        protected override void Update()
        {
            if (UserInput.GetKeyDown(Key.Escape)) seen?.Invoke("Escape down");
            if (UserInput.GetKeyUp(Key.Escape)) seen?.Invoke("Escape up");
        }
    }

    public ButtonWalkerTests()
    {
        Frame.Current = _frame;
        _frame.SetScreenSize(540, 960);
        var root = UIBuilder.Screen("ui");
        root.TextButton("Play", Place.Top, 300, 120, "Play", () => Note("Play"), y: -100);
        // shown only once Play was tapped, as a screen that follows another
        _options = root.TextButton("Options", Place.Bottom, 300, 120, "Options", () => Note("Options"), y: 100);
        _options.gameObject.SetActive(false);
        root.TextButton("Shut", Place.Centre, 300, 120, "Shut", () => Note("Shut")).interactable = false;
        root.gameObject.AddComponent<BackKeyWatch>().seen = Note;
        _frame.Step(1f / 60);
    }

    void Note(string what)
    {
        _seen.Add($"{what} at {_step}");
        if (what == "Play") _options.gameObject.SetActive(true);
    }

    public void Dispose() => Frame.Current = new Frame();

    /// <summary>Drives the walker a step at a time until it is done; the steps it took.</summary>
    int Walk(ButtonWalker walker, int most = 400)
    {
        while (!walker.done && _step < most)
        {
            _step++;
            walker.Drive(_frame);
            _frame.Step(1f / 60);
        }
        return _step;
    }

    [Fact]
    public void Each_button_is_tapped_once_after_its_screen_settled_and_the_back_key_is_pressed_and_let_go()
    {
        var walker = new ButtonWalker(["Play", "Escape", "Options"]);
        var steps = Walk(walker);
        // thirty steps of settling before each: the press on the 31st, its release (and the tap) on the next
        Assert.Equal(["Play at 32", "Escape down at 63", "Escape up at 64", "Options at 96"], _seen);
        Assert.Equal(96, steps);
        Assert.Null(walker.Stuck(_frame));
    }

    [Fact]
    public void A_button_that_never_shows_or_takes_no_tap_holds_the_walk_there()
    {
        var walker = new ButtonWalker(["Play", "Shut", "Options"]);
        Walk(walker, most: 300);
        Assert.False(walker.done);
        Assert.Equal(["Play at 32"], _seen);
        Assert.StartsWith("tap: the walk stopped at 'Shut' (2 of 3): it never showed on ", walker.Stuck(_frame));
        Assert.StartsWith("tap: the walk stopped at 'Missing' (1 of 1)", new ButtonWalker(["Missing"]).Stuck(_frame));
    }

    [Fact]
    public void A_walk_waiting_a_minute_of_play_for_a_button_gives_up_on_it_and_taps_no_more()
    {
        var walker = new ButtonWalker(["Play", "Shut", "Options"]);
        Walk(walker, most: 31 + ButtonWalker.GiveUpSteps);
        Assert.False(walker.gaveUp);
        Walk(walker, most: 32 + ButtonWalker.GiveUpSteps);
        Assert.True(walker.gaveUp);
        Assert.False(walker.done);
        Assert.Equal(["Play at 32"], _seen);
        Assert.StartsWith("tap: the walk stopped at 'Shut' (2 of 3)", walker.Stuck(_frame));
    }

    [Fact]
    public void A_walk_of_no_names_is_done_at_once_and_taps_nothing()
    {
        var walker = new ButtonWalker([]);
        Assert.True(walker.done);
        Assert.Null(walker.Stuck(_frame));
        Walk(walker, most: 40);
        Assert.Empty(_seen);
    }
}
