using Velmora.Engine;

namespace Velmora;

/// <summary>The ribbon with the current chapter's name; a tap toggles the developer level menu.</summary>
public sealed class ChapterBadgeController : Behaviour
{
    public Image back = null!;
    public HiddenMenuController _hiddenMenu = null!;
    public UIText badgeText = null!;

    public void OnClick() => _hiddenMenu.ToggleMenu();

    public void OnAnyUpdateLanguage(Contexts contexts)
    {
        badgeText.text = contexts.refs.isAllLevelsCompleted || !SagaTrack.TryCurrent(contexts, out var level)
            ? Localization.table.TranslateReported("SagaLobby/TheEnd", "The saga is complete")
            : Helpers.GetChapterNameLocalized(level.chapter);
    }
}
