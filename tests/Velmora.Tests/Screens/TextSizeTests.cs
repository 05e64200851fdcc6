using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class TextSizeTests
{
    const float Smallest = 11f;

    /// <summary>Every text seen on the screen now, with its height in screen pixels.</summary>
    static IEnumerable<(string text, float pixels)> Texts(ScreensRig rig)
    {
        var list = rig.frame.CollectDrawList();
        foreach (var item in list.ui)
            if (item.source is UIText { isActiveAndEnabled: true } t && t.drawColor.a > 0.05f && !string.IsNullOrWhiteSpace(t.text))
                yield return (t.text, t.fontSize * MathF.Sqrt(MathF.Abs(item.matrix.GetDeterminant())));
        if (list.camera is not { } camera) yield break;
        var unit = Vector3.Distance(camera.WorldToScreenPoint(Vector3.Zero), camera.WorldToScreenPoint(Vector3.UnitY));
        foreach (var item in list.world)
            if (item.source is TextMesh { isActiveAndEnabled: true } m && m.color.a > 0.05f && !string.IsNullOrWhiteSpace(m.text))
                yield return (m.text, m.fontSize * MathF.Sqrt(MathF.Abs(item.matrix.GetDeterminant())) * unit);
    }

    static void Check(ScreensRig rig, string where, List<string> small)
    {
        rig.Steps(30);
        foreach (var (text, pixels) in Texts(rig))
            if (pixels < Smallest) small.Add($"{where}: \"{text.Replace('\n', ' ')}\" {pixels:0.0} px");
    }

    // the window sizes the game is played at: the smallest it opens at, small and large portraits, a landscape desktop
    [Theory]
    [InlineData(540, 720)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1440, 2560)]
    public void No_text_is_under_eleven_pixels_on_any_screen(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        var small = new List<string>();
        Check(rig, "menu", small);
        rig.Tap("Modes");
        Check(rig, "modes", small);
        rig.buttons.PlayDailyMenuPressed();
        Check(rig, "early warning", small);
        rig.PressEscape();
        rig.Tap("Saga");
        Check(rig, "saga lobby", small);
        rig.Tap("Play");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Check(rig, "board", small);
        rig.game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Restart") != null);
        Check(rig, "fail screen", small);

        rig.frame.prefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        rig.PressEscape();
        rig.Tap("BackToMenu");
        rig.buttons.PlayDailyMenuPressed();
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        rig.game.GetEntityWithGameResource(rig.contexts.refs.effectsProcessor.obj.deathCount)!.ReplaceCounter(30);
        rig.game.ReplaceTurnNumber(3);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Claim") != null);
        Check(rig, "daily tally", small);
        rig.Tap("Claim");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Open") != null);
        Check(rig, "card reveal", small);
        Assert.True(small.Count == 0, string.Join('\n', small.Distinct()));
    }

    // every card of the pack written on a card lying on the board, at each of those sizes
    [Theory]
    [InlineData(540, 720)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1440, 2560)]
    public void Every_card_name_on_the_board_is_at_least_eleven_pixels(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        rig.Tap("Saga");
        rig.Tap("Play");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        var entity = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.View, GameMatcher.FaceUp)).GetEntities().First();
        var view = Velmora.Tests.Presentation.SceneRig.ViewOf(entity);
        var small = new List<string>();
        foreach (var asset in rig.contexts.refs.viewManager.value.cardAssets.Values)
        {
            view.Initialize(asset.Create(), entity);
            rig.Step();
            var size = Texts(rig).Where(t => t.text == view.nameLabel.text).Select(t => t.pixels).DefaultIfEmpty(0).Max();
            if (size < Smallest) small.Add($"{asset.name} \"{view.nameLabel.text.Replace('\n', ' ')}\" {size:0.0} px");
        }
        Assert.True(small.Count == 0, string.Join('\n', small));
    }
}
