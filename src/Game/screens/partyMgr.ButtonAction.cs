using Game.Platform;
using Game.Runtime;

namespace Game.Screens;

/// <summary>
/// A roster button of the party screen (party positions 0-2, list entries 3 and up): a tap chooses its
/// character, a long press also opens the details or the unlock offer.
/// </summary>
public sealed class ButtonAction : Component
{
    public int index;
    public int id;

    protected override void Awake()
    {
        var button = Node.GetComponent<ButtonExtention>();
        if (button == null) return;
        button.OnClick.AddListener(() => Controller?.getshortpress(index, id));
        button.onLongPress.AddListener(() => Controller?.getlongpress(index, id));
    }

    private partyMgr? Controller => Node.Scene.Canvas.GetComponent<partyMgr>();
}
