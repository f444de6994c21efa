using Game.Battle;

namespace Game.Battle;

// What the special rules ask of the battle beyond the skill engine's own calls.
public partial class GameMgr
{
    /// <summary>A rule changed who stands in a slot (summon, transformation): its sprite and, for the party, its portrait.</summary>
    public void setsprite(int index, int id, bool mirrored)
    {
        if ((uint)index > 8) return;
        if (id == 0)
        {
            hidesprite(index);
        }
        else
        {
            // Party sprites face the enemies; a rule may ask for the other facing.
            _sprites[index]?.Show(BattleArt.Character(id, index < 3 ? !mirrored : mirrored));
            _sprites[index]?.SetAlpha(1);
        }
        if (index < 3) showportrait(index, id);
    }

    public void addmoney(long amount)
    {
        nowmoney(amount);
        getmoney += amount;
        textSetMoney();
    }

    public long playerlevel => nowlv();

    public int skillword(int id) => Player.SkillWordOf(id);

    public virtual int stagedifficulty => StageTable[1];

    public virtual int stage => selectstage;

    public virtual int battlemode => 0;

    public int[]? equipment => nowequipitem;

    ulong[]? IBattleHost.vsparam => versusblock;

    /// <summary>The opponent party of a versus or dungeon battle; none in a stage battle.</summary>
    protected virtual ulong[]? versusblock => null;
}
