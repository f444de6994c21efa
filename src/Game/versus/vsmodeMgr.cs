using System.Numerics;
using Game.Runtime;

namespace Game.Versus;

/// <summary>Versus entry: checks the party, then passes on to the lobby.</summary>
public class vsmodeMgr : Core.functions
{
    /// <summary>A party holding this character cannot enter versus.</summary>
    public const int BarredChar = 84;

    /// <summary>Notice that the party cannot enter versus.</summary>
    [Core.Bound] public Node ovl = null!;
    /// <summary>The portraits of the three party slots.</summary>
    [Core.Bound] internal Image[] PartyImages = null!;

    protected override void Start()
    {
        loadInit();
        textSetInit();
        ShowParty();
    }

    /// <summary>The three party members, slot 1 first.</summary>
    public int[] members() => Player.PartyMembers();

    private void ShowParty()
    {
        var m = members();
        for (int k = 0; k < 3; k++) PartyImages[k].Sprite = Sprite.Get(Art.ArtKeys.Portrait(m[k]));
    }

    public void gotovsselect2()
    {
        if (members().Contains(BarredChar))
        {
            showov();
            return;
        }
        gotovsselect();
    }

    public void showov()
    {
        ovl.LocalPosition = Vector3.Zero;
    }

    public void hideov()
    {
        ovl.LocalPosition = new Vector3(0, 800, 0);
    }
}
