namespace Game.Core;

public partial class functions
{
    /// <summary>Saves, then replaces this screen by the named one at the end of the step.</summary>
    protected void SaveAndLoad(string scene)
    {
        save();
        Engine.Scenes.Load(scene);
    }

    public void gotoCamp() => SaveAndLoad("camp");
    public void gotoparty() => SaveAndLoad("party");

    public void gotopartyat0()
    {
        Screens.partyMgr.selectchar = 1;
        SaveAndLoad("party");
    }

    public void gotopartyat1()
    {
        Screens.partyMgr.selectchar = 2;
        SaveAndLoad("party");
    }

    public void gotopartyat2()
    {
        Screens.partyMgr.selectchar = 3;
        SaveAndLoad("party");
    }

    public void gotoequip() => SaveAndLoad("equip");
    public void gotoequiplab() => SaveAndLoad("equiplab");
    public void gototrophy() => SaveAndLoad("trophy");
    public void gotoconfig() => SaveAndLoad("config");
    public void gotostageselect() => SaveAndLoad("stageselect");
    public void gotorareenemy() => SaveAndLoad("shop");
    public void gotovsmode() => SaveAndLoad("vsmode");
    public void gotovsselect() => SaveAndLoad("vsselect");
    public void gotohkselect() => SaveAndLoad("hkselect");

    /// <summary>Starts (or restarts) a normal battle on the selected stage.</summary>
    public void reloadMain() => SaveAndLoad("Main");

    /// <summary>Back to the title screen without saving (used after erasing all progress).</summary>
    public void gotoTitle() => Engine.Scenes.Load("Title");

    public void gotonewsdetail() { }
}
