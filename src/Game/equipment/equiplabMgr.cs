namespace Game.Equipment;

/// <summary>Controller of the "equiplab" screen.</summary>
public class equiplabMgr : Core.functions
{
    protected override Equipment.ItemTextForm itemtextform => Equipment.ItemTextForm.Lab;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }

    public void mselecteq(int index) { }
    public void sselecteq(int index) { }
}
