using Game.Runtime;

namespace Game.Core;

public partial class functions
{
    /// <summary>
    /// Loads the player state from the store. A record that fails its check gives way to the backup's when
    /// that one passes; only when no stored record passes does a new player start. Either way the rejected
    /// record is kept, and the home screen tells the player once.
    /// </summary>
    public void loadInit()
    {
        ky1 = Keys.ky1;
        ky2 = Keys.ky2;
        PlayerSave.Load(Player, Store, Engine.Log);
        IsLoaded = true;
    }

    /// <summary>True once this screen holds the player's state (<see cref="loadInit"/> or <see cref="sinit"/>).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Writes the whole state to the store at once; a screen that never loaded it writes nothing.</summary>
    public void save()
    {
        // Its fields still hold the new player's values: writing them would erase the player's progress.
        if (!IsLoaded)
        {
            Engine.Log.Warn($"{GetType().Name} did not save: it has not loaded the player state");
            return;
        }
        PlayerSave.Save(Player, Store);
    }

    /// <summary>Makes a new player: resets the fields and writes their record at once (the identifier text stays).</summary>
    public void sinit()
    {
        PlayerSave.New(Player, Store);
        IsLoaded = true;
    }

    /// <summary>Erases all progress and returns to the title screen.</summary>
    public void savereset()
    {
        sinit();
        gotoTitle();
    }
}
