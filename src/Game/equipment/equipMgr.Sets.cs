using Game.Core;

namespace Game.Equipment;

// Two stored equipment sets: a party word and the six equipped codes each.
public partial class equipMgr
{
    public void showov8()
    {
        setmysetobj();
        showov(8);
    }

    public void hideov8() => hideov(8);
    public void hideov9() => hideov(9);

    /// <summary>Stores the current party and its six equipped codes as set <paramref name="index"/>.</summary>
    public void setmyset(int index)
    {
        if (!EquipSets.isset(index)) return;
        EquipSets.store(nowequipitem, nowparty(), index);
        SetLabel(ov9text, "現在のメンバー・装備を\nマイセット登録しました！");
        setmysetobj();
        showov(9);
        save();
    }

    /// <summary>Draws both stored sets; a set can be applied only once stored.</summary>
    public void setmysetobj()
    {
        for (int k = 0; k < 2; k++)
        {
            var view = set[k];
            int word = EquipSets.party(nowequipitem, k);
            int[] members = PlayerState.Members(word);
            for (int j = 0; j < 3; j++) SetImage(view.Members[j], CharSprite(members[j]));
            for (int i = 0; i < 6; i++)
            {
                ulong c = EquipSets.code(nowequipitem, k, i);
                SetImage(view.Frames[i], color: getEquipitemrareColor(c));
                SetImage(view.Pictures[i], ItemSprite(c >> 32 == 0 ? 0 : getEquipitemID(c)));
            }
            SetInteractable(view.Apply, word != 0);
        }
    }

    /// <summary>Makes set <paramref name="index"/> the party and brings its items back into the equipped slots.</summary>
    public void getmyset(int index)
    {
        if (!EquipSets.isset(index)) return;
        int word = EquipSets.party(nowequipitem, index);
        if (word == 0) return;
        nowparty(word, true);
        // The lock flag may have changed since the set was stored.
        bool partial = !EquipSets.apply(nowequipitem, index, ignorelock: true, SwapSlots);
        SetLabel(ov9text, partial ? "一部のアイテムは存在しないため\n適用されませんでした。" : "マイセットのメンバー・装備を\n適用しました！");
        ShowParty();
        listrefresh();
        itemsort(0);
        selecteq(FirstInventory);
        showov(9);
        hideov8();
        save();
    }
}
