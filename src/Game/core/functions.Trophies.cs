using Game.Data;

namespace Game.Core;

public partial class functions
{
    /// <summary>Records a trophy and announces it on the home screen; does not save.</summary>
    public void opentrophy(int id) => Trophies.opentrophy(id, nowtrophy, line => Screens.campMgr.tstr += line);

    /// <summary>Bonus array (64 entries) of this player's opened trophies.</summary>
    public int[] gettrophyparam() => Trophies.gettrophyparam(nowtrophy);

    /// <summary>Bonus array of another player's trophies, given as eight words (low 32 bits count).</summary>
    public int[] gettrophyparam(ulong[] tarr) => Trophies.gettrophyparam(tarr);

    /// <summary>Bonus array of trophies given as eight decimal words separated by "_".</summary>
    public int[] gettrophyparam(string str) => Trophies.gettrophyparam(str);
}
