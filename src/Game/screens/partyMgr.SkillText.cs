namespace Game.Screens;

public partial class partyMgr
{
    /// <summary>Description of skill <paramref name="sklid"/> at level <paramref name="skllv"/> (0 = not learned);
    /// <paramref name="flg"/> is unused.</summary>
    public string skilldetailgen(int sklid, int skllv, int flg) => SkillText.Describe(sklid, skllv, nowlv());
}
