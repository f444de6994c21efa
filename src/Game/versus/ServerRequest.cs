using System.Globalization;
using System.Text;
using Game.Core;
using Game.Runtime;

namespace Game.Versus;

/// <summary>
/// Builds the addresses and forms of every request to the game server. Requests carry everything the
/// server needs (player identifier or login key); the client keeps no connection state.
/// </summary>
public static class ServerRequest
{
    public const string CommandPath = "/rankingutil.php?";
    public const string LoginPath = "/userlogin1_4.php?";

    /// <summary>Address of a versus or share command, with a fresh cache-busting number in [0, 10000).</summary>
    public static string commandurl(string domain, IRandom random) => domain + CommandPath + Bust(random);

    /// <summary>Address of the login script, with a fresh cache-busting number.</summary>
    public static string loginurl(string domain, IRandom random) => domain + LoginPath + Bust(random);

    private static string Bust(IRandom random) => random.Range(0, 10000).ToString(CultureInfo.InvariantCulture);

    /// <summary>Form of a versus command: k0 identifier, k1 letter, k2 launch address, k3 argument, in this order.</summary>
    public static List<KeyValuePair<string, string>> commandform(string uuid, string command, string launch, string arg) =>
    [
        new("k0", uuid ?? ""),
        new("k1", command),
        new("k2", launch ?? ""),
        new("k3", arg ?? ""),
    ];

    /// <summary>Form of the login: k0 the login key, k1 the save's player number, k2 the launch address; no k3.</summary>
    public static List<KeyValuePair<string, string>> loginform(int ky1, int uuid, string launch) =>
    [
        new("k0", ky1.ToString(CultureInfo.InvariantCulture)),
        new("k1", uuid.ToString(CultureInfo.InvariantCulture)),
        new("k2", launch ?? ""),
    ];

    /// <summary>
    /// The defence party upload (k3 of "d"): level, the three party members, the eight trophy words joined
    /// by "_", the six equipped item codes and the three members' skill-level words.
    /// </summary>
    public static string partyupload(functions f)
    {
        var c = CultureInfo.InvariantCulture;
        int[] members = f.Player.PartyMembers();
        var sb = new StringBuilder(256);
        sb.Append(f.nowlv().ToString(c));
        foreach (int m in members) sb.Append(':').Append(m.ToString(c));
        sb.Append(':').Append(string.Join('_', battletrophies(f).Take(8).Select(w => w.ToString(c))));
        for (int i = 0; i < 12; i += 2)
        {
            ulong code = ((ulong)(uint)f.nowequipitem[i] << 32) | (uint)f.nowequipitem[i + 1];
            sb.Append(':').Append(code.ToString(c));
        }
        foreach (int m in members) sb.Append(':').Append(f.nowskilllv[m].ToString(c));
        return sb.ToString();
    }

    // A battle opens the kill trophies its player has earned when it starts, so the party the server
    // fights (and a replay) must carry them too, or the two fights differ.
    private static int[] battletrophies(functions f)
    {
        int n = Data.Trophies.killtrophies(f.nowterms[1]);
        if (n == 0) return f.nowtrophy;
        int[] words = (int[])f.nowtrophy.Clone();
        for (int t = 0; t < n; t++) Data.Trophies.opentrophy(Data.Trophies.FirstKillTrophy + t, words, _ => { });
        return words;
    }

    /// <summary>The challenge (k3 of "c"): the party upload of the attacking party, then the opponent's server id.</summary>
    public static string challengeupload(functions f, ulong opponent) =>
        partyupload(f) + ":" + opponent.ToString(CultureInfo.InvariantCulture);

    /// <summary>The result report (k3 of "p"): the opponent's server id and the bonus of a win, or "1" on leaving.</summary>
    public static string resultreport(ulong enemyid, string second) =>
        enemyid.ToString(CultureInfo.InvariantCulture) + ":" + second;

    /// <summary>Division bounds by rank position.</summary>
    public static readonly int[] rankdiv = [20, 50, 100, 150, 300, 999999];

    /// <summary>Division number (k3 of "f") of a rank position given as text: "0" (unranked) and anything at or past the last bound give "6".</summary>
    public static string getrankdiv(string a)
    {
        if (!int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rank) || rank == 0) return "6";
        for (int i = 0; i < rankdiv.Length; i++)
            if (rank < rankdiv[i]) return (i + 1).ToString(CultureInfo.InvariantCulture);
        return "6";
    }
}
