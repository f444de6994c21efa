using Game.Battle;

namespace Game.Core;

public partial class functions
{
    /// <summary>True when fighter chin suffers state badid; character 39 with its slot-2 skill never does.</summary>
    public bool isbad(Pstatus[] pstat, int chin, int badid, BuffArray barr) => BuffArray.hasstatebase(pstat, chin, badid, barr);

    /// <summary>True when fighter chin suffers any state 30-37; with flg, character 39 with its slot-2 skill never does.</summary>
    public bool isbad(Pstatus[] pstat, int chin, BuffArray barr, bool flg) => BuffArray.hasanystate(pstat, chin, barr, flg);
}
