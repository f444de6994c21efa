namespace Game.Versus;

/// <summary>The command letters of the versus script (form field k1).</summary>
public static class ServerCommand
{
    /// <summary>Load the user record (`connectdb`).</summary>
    public const string User = "l";
    /// <summary>Register the player name (`setusername`).</summary>
    public const string Name = "n";
    /// <summary>Read the own defence party (`setdefensesearch`).</summary>
    public const string DefenceSearch = "s";
    /// <summary>Register the defence party (`setdefense`).</summary>
    public const string Defence = "d";
    /// <summary>The `lw` ranking list (`setlwranking`).</summary>
    public const string LwRanking = "r";
    /// <summary>The opponent list of a division (`setranking`).</summary>
    public const string Ranking = "f";
    /// <summary>Collect the previous season's reward (`setgetitemflg`).</summary>
    public const string Reward = "g";
    /// <summary>Count one challenge before a battle (`setaddchallenge`).</summary>
    public const string Challenge = "c";
    /// <summary>Report a battle's result (`gameclear`, `gotobackvs`).</summary>
    public const string Report = "p";
    /// <summary>The booked duels that can be watched again: own attacks and attacks on the defence party.</summary>
    public const string History = "h";
    /// <summary>The daily share reward (`_share`).</summary>
    public const string Share = "t";
}
