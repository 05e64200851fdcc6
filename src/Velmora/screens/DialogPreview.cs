using Velmora.Engine;

namespace Velmora;

/// <summary>
/// A yes/no dialog built with the interface builder and theme, over the board: what the screens' dialogs look
/// like at a window size. Shown by the program's --dialog-preview; a tap on either button closes it.
/// </summary>
public static class DialogPreview
{
    public static RectTransform Show()
    {
        var root = UIBuilder.Screen("DialogPreview", sortingOrder: 100);
        var back = root.Dialog("AbandonRun", 760, 520);
        back.Box("Title", Place.Top, 680, 110, y: -36).Text("Abandon the run?", TextStyle.Title);
        back.Box("Text", Place.Top, 680, 200, y: -150)
            .Text("Your deck and the depth you reached are lost, and the run's points count towards your unlocks.", TextStyle.Body);
        void Close() => GameObject.Destroy(root.gameObject);
        back.TextButton("Yes", Place.Bottom, 320, 120, "Yes", Close, x: -175, y: 40);
        var no = back.TextButton("No", Place.Bottom, 320, 120, "No", Close, x: 175, y: 40);
        no.GetComponent<Image>()!.color = UITheme.current.panelColor;
        root.Box("Caption", Place.Bottom, 900, 60, y: 40).Text("the smallest caption of the theme", TextStyle.Small);
        return root;
    }
}
