/*
 * Switches a location's parts on and off for its callers, with item cards addressed by their
 * zero-based place in ml_items.
 */
using Engine.Core;
using Engine.Scenes;

namespace Game;

/// <summary>One location: its background and its six item cards.</summary>
public class C_Loca : Component
{
    [Required]
    public SceneObject mh_bg = null!;
    public List<C_Item> ml_items = [];

    public void f_ShowLoca(bool _flag)
    {
        mh_bg.SetActive(_flag);
        SceneObject.SetActive(_flag);
    }

    public void f_RefreshAll(bool _flag)
    {
        foreach (var item in ml_items)
        {
            foreach (var piece in item.ml_extraItemChild)
                piece.mh_transItemChild.SceneObject.SetActive(_flag);
        }
    }

    /// <summary>
    /// The index is one less than the item's position in the lock record, where position 0 is the
    /// location itself: record position 1 is item 0 here.
    /// </summary>
    public void f_RefreshItem(int _selItems, bool _flag)
    {
        foreach (var piece in ml_items[_selItems].ml_extraItemChild)
            piece.mh_transItemChild.SceneObject.SetActive(_flag);
    }

    public void f_RefreshSelected(C_Item _item)
    {
        foreach (var piece in _item.ml_extraItemChild)
            piece.mh_spRen.Color = Color.White;
    }
}
