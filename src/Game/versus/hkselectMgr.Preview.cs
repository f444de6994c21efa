using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Runtime;

namespace Game.Versus;

// Holding an enemy's portrait or one of its items shows it up close; letting go hides it again.
public partial class hkselectMgr
{
    /// <summary>Press on picture i: 0-5 an enemy slot, 6-17 an item (column i - 1 of the floor's row).</summary>
    public void PushDown(int i)
    {
        int d = currentdepth;
        bool hidden = isdisguised(d);
        if (i >= 0 && i <= 5)
        {
            int c = shownchar(d, i);
            if (c == 0) return;
            PreviewFace.Sprite = CharSprite[c];
            PreviewTitle.Value = Characters.charName[c, 0] + " " + (hidden ? "" : N((long)stagetable[d, 0]) + "Lv");
            int word = Dungeon.skillAt(d, i);
            for (int k = 0; k < 5; k++)
                PreviewSkills[k].Value = hidden ? "??" : N(PlayerState.SkillLevel(word, k));
            push[0] = true;
        }
        else if (i >= 6 && i <= 17)
        {
            ulong code = itemcode(d, i - 1);
            if (code == 0) return;
            PreviewItem.Sprite = ItemSprite[shownitem(d, code)];
            PreviewItemFrame.Color = getEquipitemrareColor(code);
            PreviewItemTitle.Value = getEquipitemrareStr(code) + (hidden ? "？？？" : GameMgr.getEquipitemcode(getEquipitemID(code)));
            PreviewItemDetail.Value = hidden ? "アイテムの正体がつかめない！" : itemdetail(code);
            push[1] = true;
        }
    }

    /// <summary>Release: closes the preview the picture opened.</summary>
    public void PushUp(int i)
    {
        if (i <= 5) push[0] = false;
        else push[1] = false;
    }

    /// <summary>Base bonus, then the seven options in lines of one, two, two and two.</summary>
    public string itemdetail(ulong code) =>
        GameMgr.getEquipitemstatStr(getEquipitemID(code)) + getEquipitemoptionStr(code, 0) + "\n"
        + getEquipitemoptionStr(code, 1) + getEquipitemoptionStr(code, 2) + "\n"
        + getEquipitemoptionStr(code, 3) + getEquipitemoptionStr(code, 4) + "\n"
        + getEquipitemoptionStr(code, 5) + getEquipitemoptionStr(code, 6);
}
