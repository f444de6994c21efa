namespace Game.Data;

// Placeholder until the experience table lands with the rest of the game data.
public static class Experience
{
    public static long[] exptable = [100, 130, 180, 240, 350, 700, 1000, 1400, 1900, 2500];
}
