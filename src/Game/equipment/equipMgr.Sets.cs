namespace Game.Equipment;

// Two stored equipment sets: a party word and the six equipped codes each.
public partial class equipMgr
{
    /// <summary>Element of set k's party word; its six codes follow from <see cref="SetItems"/> + 12k.</summary>
    public const int SetParty = 474, SetItems = 476;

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
        if (index is not (0 or 1)) return;
        nowequipitem[SetParty + index] = nowparty();
        Array.Copy(nowequipitem, 0, nowequipitem, SetItems + 12 * index, 12);
        SetLabel(FindElement("ov9text"), "現在のメンバー・装備を\nマイセット登録しました！");
        setmysetobj();
        showov(9);
        save();
    }

    /// <summary>Draws both stored sets; a set can be applied only once stored.</summary>
    public void setmysetobj()
    {
        for (int k = 0; k < 2; k++)
        {
            var set = FindElement("set" + k);
            if (set == null) continue;
            int word = nowequipitem[SetParty + k];
            int[] members = [(word >> 16) % 256, (word >> 8) % 256, word % 256];
            for (int j = 0; j < 3; j++) SetImage(set.Find("m" + j), CharSprite(members[j]));
            for (int i = 0; i < 6; i++)
            {
                ulong c = ItemCode.code(nowequipitem[SetItems + 12 * k + 2 * i], nowequipitem[SetItems + 12 * k + 2 * i + 1]);
                var tile = set.Find("i" + i);
                SetImage(tile, color: getEquipitemrareColor(c));
                SetImage(tile?.Find("Image"), ItemSprite(c >> 32 == 0 ? 0 : getEquipitemID(c)));
            }
            SetInteractable(set.Find("apply"), word != 0);
        }
    }

    /// <summary>Makes set <paramref name="index"/> the party and brings its items back into the equipped slots.</summary>
    public void getmyset(int index)
    {
        if (index is not (0 or 1)) return;
        int word = nowequipitem[SetParty + index];
        if (word == 0) return;
        nowparty(word, true);
        bool partial = false;
        int baseAt = SetItems + 12 * index;
        for (int i = 0; i < FirstInventory; i++)
        {
            int hi = nowequipitem[baseAt + 2 * i], lo = nowequipitem[baseAt + 2 * i + 1];
            int found = -1;
            // The lock flag may have changed since the set was stored.
            for (int s = i; s < SlotCount && found < 0; s++)
                if ((nowequipitem[2 * s] & 0x7fffffff) == (hi & 0x7fffffff) && nowequipitem[2 * s + 1] == lo) found = s;
            if (found >= 0)
            {
                SwapSlots(i, found);
                continue;
            }
            partial = true;
            int free = FirstEmptyInventory();
            if (free >= 0) SwapSlots(i, free);
        }
        SetLabel(FindElement("ov9text"), partial ? "一部のアイテムは存在しないため\n適用されませんでした。" : "マイセットのメンバー・装備を\n適用しました！");
        ShowParty();
        listrefresh();
        itemsort(0);
        selecteq(FirstInventory);
        showov(9);
        hideov8();
        save();
    }
}
