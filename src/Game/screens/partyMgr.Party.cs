using Game.Art;
using Game.Core;
using Game.Equipment;
using Game.Runtime;

namespace Game.Screens;

public partial class partyMgr
{
    /// <summary>The shown member leaves the party (never the last one); anyone else is offered a position.</summary>
    public void setparty()
    {
        int id = currentcharid;
        int[] party = members();
        int m = id == 0 ? -1 : Array.IndexOf(party, id);
        if (m >= 0)
        {
            if (party.Count(x => x != 0) > 1)
            {
                party[m] = 0;
                setmembers(party);
                partyactions[m].id = 0;
                setparam(0);
                listrefresh(0);
            }
        }
        else showov4();
        DrawParty();
        save();
    }

    public void showov4()
    {
        DrawParty();
        showov(4);
    }

    /// <summary>Puts the shown character at position <paramref name="index"/> (0-2); any other index cancels.</summary>
    public void changeparty(int index)
    {
        int id = currentcharid;
        int[] party = members();
        // Only an owned character from outside the party may join, or the party would hold someone twice.
        if (index is >= 0 and <= 2 && id != 0 && isowned(id) && Array.IndexOf(party, id) < 0)
        {
            party[index] = id;
            setmembers(party);
            SetButtons(true, true, true, true);
            SetPartyLabel("パーティ解除");
            setparam(id);
            partyactions[index].id = id;
            listrefresh(id);
        }
        hideov(4);
        save();
    }

    public void hideov4() => changeparty(-1);

    // ---- equipment sets ----

    public void showov5()
    {
        setmysetobj();
        showov(5);
    }

    public void hideov5() => hideov(5);
    public void showov6() => showov(6);
    public void hideov6() => hideov(6);

    /// <summary>Stores the current party and its six equipped codes as set <paramref name="index"/>.</summary>
    public void setmyset(int index)
    {
        if (!EquipSets.isset(index)) return;
        EquipSets.store(nowequipitem, nowparty(), index);
        setmsg.Value = "現在のメンバー・装備を\nマイセット登録しました！";
        setmysetobj();
        showov6();
        save();
    }

    /// <summary>Applies set <paramref name="index"/>: its party, and each stored item found in the slots moved to its place.</summary>
    public void getmyset(int index)
    {
        if (!EquipSets.isset(index) || EquipSets.party(nowequipitem, index) == 0) return;
        nowparty(EquipSets.party(nowequipitem, index), true);
        // Here a stored code matches only with the same lock flag, and no sorting follows.
        bool missing = !EquipSets.apply(nowequipitem, index, ignorelock: false, Swap);
        setmsg.Value = missing ? "一部のアイテムは存在しないため\n適用されませんでした。" : "マイセットのメンバー・装備を\n適用しました！";
        int first = members()[0];
        listrefresh(first);
        getshortpress(0, first);
        hideov5();
        showov6();
        save();
    }

    private void Swap(int a, int b)
    {
        if (a == b) return;
        (nowequipitem[2 * a], nowequipitem[2 * b]) = (nowequipitem[2 * b], nowequipitem[2 * a]);
        (nowequipitem[2 * a + 1], nowequipitem[2 * b + 1]) = (nowequipitem[2 * b + 1], nowequipitem[2 * a + 1]);
    }

    /// <summary>Draws both stored sets: item pictures with their frame colours, member pictures, and which can be applied.</summary>
    public void setmysetobj()
    {
        for (int k = 0; k < 2; k++)
        {
            var set = sets[k];
            for (int i = 0; i < 6; i++)
            {
                ulong code = EquipSets.code(nowequipitem, k, i);
                set.Pictures[i].Sprite = Sprite.Get(ArtKeys.Item(getEquipitemID(code)));
                set.Frames[i].Color = getEquipitemrareColor(code);
            }
            int word = EquipSets.party(nowequipitem, k);
            int[] m = PlayerState.Members(word);
            for (int j = 0; j < 3; j++)
            {
                set.Members[j].Sprite = Sprite.Get(ArtKeys.Portrait(m[j]));
            }
            set.Apply.Interactable = word != 0;
        }
    }
}
