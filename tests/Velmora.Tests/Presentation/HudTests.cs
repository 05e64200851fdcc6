using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Presentation;

public class HudTests
{
    [Fact]
    public void Screen_buttons_hide_under_a_tooltip_and_come_back_on_their_screen_but_stay_hidden_in_trailer_mode()
    {
        using var rig = new SceneRig();
        var restart = rig.scene.hud.restart;
        var card = rig.Card("fox", new Vector2(1, -1));
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.Step();
        Assert.True(restart.visible);
        card.AddTooltip(TooltipType.InGame);
        rig.Step(0);
        Assert.False(restart.visible);
        card.RemoveTooltip();
        rig.Step(0);
        Assert.True(restart.visible);
        rig.game.ReplaceCurrentScreen(GameScreens.Menu);
        rig.Step(0);
        Assert.False(restart.visible);

        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        ((Config)rig.contexts.refs.config.value)._isTrailer = true;
        try
        {
            card.AddTooltip(TooltipType.InGame);
            rig.Step(0);
            card.RemoveTooltip();
            rig.Step(0);
            Assert.False(restart.visible);
        }
        finally
        {
            ((Config)rig.contexts.refs.config.value)._isTrailer = false;
        }
    }

    [Fact]
    public void The_restart_button_turns_to_abandon_at_no_lives_and_glows_for_a_puzzle_stalemate_or_a_lonely_boss()
    {
        using var rig = new SceneRig();
        var restart = rig.scene.hud.restart;
        var lives = rig.game.CreateEntity();
        lives.AddLives(0);
        rig.Step(0);
        Assert.Same(restart.abandonPic, restart.buttonPic.sprite);
        lives.ReplaceLives(2);
        rig.Step(0);
        Assert.Same(restart.restartPic, restart.buttonPic.sprite);

        rig.game.ReplaceGameMode(GameModes.Saga);
        rig.game.isStalemate = true;
        rig.Step(0);
        Assert.False(restart.glowPic.gameObject.activeSelf);
        rig.game.isLonelyBoss = true;
        rig.Step(0);
        Assert.True(restart.glowPic.gameObject.activeSelf);
        rig.game.isStalemate = false;
        rig.Step(0);
        Assert.False(restart.glowPic.gameObject.activeSelf);
        rig.game.ReplaceGameMode(GameModes.Puzzle);
        rig.game.isStalemate = true;
        rig.Step(0);
        Assert.True(restart.glowPic.gameObject.activeSelf);

        rig.game.CreateEntity().isEndlessStageCompleted = true;
        rig.Step(0);
        Assert.False(rig.scene.hud.restart.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Opening_messages_widen_open_with_their_text_and_close_on_an_empty_list_or_removal()
    {
        using var rig = new SceneRig();
        var messages = rig.scene.hud.messages;
        var list = new List<FloatingMessage> { new() { y = -300, message = "Match the cards", hideTapToContinue = true }, new() { message = "Second" } };
        rig.game.ReplaceOnStartMessages(list);
        rig.Step(0);
        var tip = messages.tip;
        Assert.True(tip.gameObject.activeSelf);
        Assert.Equal(new Vector2(0, -300), tip.rectTransform.anchoredPosition);
        Assert.Equal(0, tip.rectTransform.sizeDelta.X, 1);
        rig.Steps(30);
        Assert.Equal(940, tip.rectTransform.sizeDelta.X, 1);
        Assert.Equal("Match the cards", tip.tipText.text);
        Assert.True(tip.tipText.gameObject.activeSelf);
        Assert.False(tip.tapToContinueText.gameObject.activeSelf);

        rig.game.ReplaceOnStartMessages([]);
        rig.Step(0);
        rig.Steps(30);
        Assert.False(tip.gameObject.activeSelf);

        rig.game.ReplaceOnStartMessages([new() { message = "Again" }]);
        rig.Steps(30);
        Assert.True(tip.tapToContinueText.gameObject.activeSelf);
        rig.game.RemoveOnStartMessages();
        rig.Steps(30);
        Assert.False(tip.gameObject.activeSelf);
    }

    [Fact]
    public void The_puzzle_queue_shows_its_cards_and_greys_those_already_drawn()
    {
        using var rig = new SceneRig();
        var panel = rig.scene.hud.upcoming;
        var pack = rig.contexts.refs.viewManager.value;
        var cards = new[] { "fox", "rat", "bear", "imp", "owl" }.Select(n => pack.GetCardAssetByID(n).Create()).ToList();
        rig.game.ReplaceGameMode(GameModes.Puzzle);
        rig.game.ReplacePuzzleFeedDeck(new Queue<Card>(cards));
        rig.Step(0);
        var shown = panel.previewQueue.Where(p => p.gameObject.activeSelf).ToList();
        Assert.Equal(5, shown.Count);
        Assert.Equal(cards[0].suit.glowColor, shown[0].background.color);

        rig.game.ReplacePuzzleFeedDeck(new Queue<Card>(cards.Skip(2)));
        rig.Step(0);
        Assert.Equal([true, true, false, false, false], shown.Select(p => p.icon.color == new Color(0.5f, 0.5f, 0.5f, 1)));
    }

    [Fact]
    public void The_chapter_note_names_the_victory_in_the_last_chapter_and_the_energy_or_ability_reward_before_it()
    {
        using var rig = new SceneRig();
        var levels = rig.contexts.refs.levelsManager.value;
        var reward = rig.scene.hud.reward;
        var chapters = levels.sagaChapters;
        var map = levels.setupThresholds.initialHPmap;
        try
        {
            rig.contexts.refs.ReplaceLoadedLevel(new LevelAsset { chapter = chapters[0] });
            levels.sagaChapters = [chapters[0]];
            Assert.Equal("Victory", reward.RewardPhrase());
            levels.sagaChapters = [chapters[0], "next"];
            levels.setupThresholds.initialHPmap = [new ChapterToHPMap { chapter = 0, rewardPic = reward.plusEnergyPic }];
            Assert.Equal("Game/RewardEnergy", reward.RewardPhrase());
            levels.setupThresholds.initialHPmap = [new ChapterToHPMap { chapter = 0, rewardPic = "scroll" }];
            Assert.Equal("Game/RewardAbility", reward.RewardPhrase());
            levels.setupThresholds.initialHPmap = [new ChapterToHPMap { chapter = 0 }];
            Assert.Null(reward.RewardPhrase());
        }
        finally
        {
            levels.sagaChapters = chapters;
            levels.setupThresholds.initialHPmap = map;
        }
    }

    [Fact]
    public void The_chapter_note_of_an_energy_reward_says_how_much_the_next_chapter_adds()
    {
        using var rig = new SceneRig();
        var levels = rig.contexts.refs.levelsManager.value;
        var reward = rig.scene.hud.reward;
        rig.contexts.refs.ReplaceLoadedLevel(levels.sagaLevels[0]);
        Assert.Equal("Game/RewardEnergy", reward.RewardPhrase());
        reward.Show();
        rig.SecondsUntil(() => reward.tipText.gameObject.activeSelf);
        Assert.Equal($"Finish the chapter: +{levels.GetHeroHP(1) - levels.GetHeroHP(0)} energy", reward.tipText.text);
    }

    [Fact]
    public void The_ability_panel_shows_on_the_game_screen_where_abilities_matter()
    {
        using var rig = new SceneRig();
        var panel = rig.scene.hud.abilityPanel;
        rig.game.ReplaceGameMode(GameModes.Endless);
        Assert.True(panel.Shows(GameScreens.Game));
        Assert.False(panel.Shows(GameScreens.Menu));

        rig.game.ReplaceGameMode(GameModes.Saga);
        var levels = rig.contexts.refs.levelsManager.value;
        rig.contexts.refs.ReplaceLoadedLevel(levels.sagaLevels[0]);
        var chapter = levels.GetChapterN(levels.sagaLevels[0]);
        var expected = levels.GetAbilities(chapter).Count > 0;
        Assert.Equal(expected, panel.Shows(GameScreens.Game));
        rig.game.CreateEntity().AddAbility(new Ability());
        rig.game.CreateEntity().AddAbility(new Ability());
        Assert.True(panel.Shows(GameScreens.Game));

        ((Config)rig.contexts.refs.config.value)._isTrailer = true;
        try
        {
            Assert.False(panel.Shows(GameScreens.Game));
        }
        finally
        {
            ((Config)rig.contexts.refs.config.value)._isTrailer = false;
        }
    }

    /// <summary>Every card a Daily game can put on the board: its pool, the unlocks that join it, the cards its
    /// levels place, and whatever those turn into or make, followed through their effects' card fields.</summary>
    static HashSet<CardAsset> DailyCards(Contexts contexts)
    {
        var refs = contexts.refs;
        var levels = refs.levelsManager.value;
        var unlocks = refs.unlocksManager.value;
        var open = new Stack<CardAsset>(refs.dailyConfig.value.cardPool.Concat(unlocks.GetAllPostSagaCards()).Concat(unlocks.GetAllPrestigeCards(true)));
        foreach (var level in levels.dailyStartingLevels.Concat(levels.dailyExtensionsLevels).Concat(levels.dailyEmptySlotsLevels).Concat(levels.dailyRareExtensions))
            foreach (var slot in level.slots)
                if (slot.type == SlotTypes.Card && slot.cardAsset is not null) open.Push(slot.cardAsset);
        var seen = new HashSet<CardAsset>();
        while (open.TryPop(out var card))
        {
            if (!seen.Add(card)) continue;
            foreach (var variant in card.prestigeVariants) open.Push(variant);
            foreach (var effect in card.triggerBindings.SelectMany(b => b.effects))
                foreach (var field in effect.GetType().GetFields())
                    switch (field.GetValue(effect))
                    {
                        case CardAsset made: open.Push(made); break;
                        case IEnumerable<CardAsset> made: foreach (var m in made) open.Push(m); break;
                    }
        }
        return seen;
    }

    static void AbilityPiece(SceneRig rig)
    {
        var e = rig.game.CreateEntity();
        e.AddPosition(Vector2.Zero);
        e.AddAbility(new Ability());
    }

    [Fact]
    public void No_Daily_card_grants_an_ability_so_the_Daily_panel_waits_for_a_piece()
    {
        using var rig = new SceneRig();
        var goalAlien = rig.contexts.refs.effectsProcessor.obj.goalAlien.name;
        var granting = DailyCards(rig.contexts)
            .Where(c => c.name == goalAlien || c.triggerBindings.SelectMany(b => b.effects).Any(e => e is AcquireAbilityEffectAsset))
            .Select(c => c.name).ToList();
        Assert.Empty(granting);

        var panel = rig.scene.hud.abilityPanel;
        rig.game.ReplaceGameMode(GameModes.Daily);
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        AbilityPiece(rig);
        rig.Step();
        Assert.False(panel.Shows(GameScreens.Game));
        Assert.False(panel.root.gameObject.activeSelf);
        AbilityPiece(rig);
        rig.Step();
        Assert.True(panel.root.gameObject.activeSelf);
    }

    [Fact]
    public void Ability_pieces_keep_their_drag_scale_through_a_tooltip_and_step_back_for_a_card_tooltip()
    {
        using var rig = new SceneRig();
        var piece = rig.game.CreateEntity();
        piece.AddPosition(new Vector2(3, -5));
        piece.AddAbility(new Ability());
        var card = rig.Card("fox", new Vector2(1, -1));
        rig.Step();
        var view = piece.abilityView.view;
        piece.isDragStart = true;
        rig.Step(0);
        piece.AddTooltip(TooltipType.InGame);
        rig.Step(0);
        piece.RemoveTooltip();
        rig.Step(0);
        Assert.Equal(AbilityView.SELECTED_SCALE, view.transform.localScale.X, 3);
        piece.isDragStart = false;
        rig.Step(0);
        Assert.Equal(1f, view.transform.localScale.X, 3);

        card.AddTooltip(TooltipType.InGame);
        rig.Step(0);
        Assert.Equal(ViewTemplates.BoardLayer, view.background.sortingLayerName);
        card.RemoveTooltip();
        rig.Step(0);
        Assert.Equal(ViewTemplates.OnTopLayer, view.background.sortingLayerName);
    }
}
