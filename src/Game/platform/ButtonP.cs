using Game.Runtime;

namespace Game.Platform;

/// <summary>
/// A list-entry button: its screen sets <see cref="index"/> (and sometimes <see cref="id"/>), and the
/// click operation fixed in the entry's template forwards the index to the current screen's controller.
/// </summary>
public sealed class ButtonP : Button
{
    public int index;
    public int id;

    private T? Controller<T>() where T : Component => Node.Scene.Canvas.GetComponent<T>();

    public void onclick() => Controller<Equipment.equipMgr>()?.selecteq(index);
    public void onclick2() => Controller<Equipment.equipMgr>()?.showov2();
    public void onclick3() => Controller<Equipment.equiplabMgr>()?.mselecteq(index);
    public void onclick4() => Controller<Equipment.equiplabMgr>()?.sselecteq(index);
    public void onclickstage() => Controller<Screens.stageselectMgr>()?.showov1(index);
}
