using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Presentation;

public class CardPowerTextTests
{
    const string NoPower = "No special power.";

    [Fact]
    public void Every_pack_card_has_a_text_and_one_that_wears_the_power_badge_names_its_power()
    {
        using var rig = new SceneRig();
        var wrong = new List<string>();
        foreach (var asset in rig.contexts.refs.viewManager.value.cardAssets.Values.OrderBy(c => c.name, StringComparer.Ordinal))
        {
            var card = EntityService.singleton.CreateCard(asset, new Vector2(0, 1), true, 0);
            rig.Steps(2);
            if (!card.isGoal && card.hasView)
            {
                var text = Localization.Translate(LocalizationKeys.GetCardTextPath(asset.englishName));
                var badge = SceneRig.ViewOf(card).abilityCorner.corner.gameObject.activeSelf;
                if (string.IsNullOrWhiteSpace(text)) wrong.Add($"{asset.name}: no text");
                else if (badge && text == NoPower) wrong.Add($"{asset.name}: wears the power badge, yet its text says \"{text}\"");
            }
            card.isDestroyed = true;
            rig.Steps(2);
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
