using System.Numerics;
using Engine.Core;
using Engine.Layout;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Ads;

namespace Game;

/// <summary>
/// The four locations and the selected location and item; carries the selected item card to the
/// assembly screen and back, and holds the drop test of the assembly.
/// </summary>
public class C_Locations : Component, IScreenFitDependent
{
    [Required]
    public C_Menu mc_menu = null!;
    [Required]
    public C_PanelEquip mc_panelEquip = null!;
    [Required]
    public SceneObject mh_butLoca = null!;
    public List<C_Loca> ml_locations = [];
    public List<Transform> ml_panelPreviewItemsChild = [];
    public int m_selectedLoca;
    public int m_selectedItem;
    public int m_itemChildPos_OK;

    /// <summary>Seconds from the last piece placed to the return to the location.</summary>
    public const float mk_returnDelay = 2.134f;

    /// <summary>How close to its place a dropped piece must be to snap in.</summary>
    public const float mk_dropTolerance = 0.34f;

    public void f_LocaShow() => ml_locations[m_selectedLoca].f_ShowLoca(true);

    public void f_LocaHide() => ml_locations[m_selectedLoca].f_ShowLoca(false);

    public void f_RefreshDisplayAll(bool _flag) => ml_locations[m_selectedLoca].f_RefreshAll(_flag);

    public void f_RefreshDisplayItem(bool _flag) => ml_locations[m_selectedLoca].f_RefreshItem(m_selectedItem, _flag);

    public C_Item f_GetItemSelected() => ml_locations[m_selectedLoca].ml_items[m_selectedItem];

    public void f_SelectAnItem(int _selectedItem)
    {
        m_selectedItem = _selectedItem;
        mc_menu.mc_fader.f_Start(SceneObject, "GoPanelEquip");
    }

    public void GoPanelEquip()
    {
        mh_butLoca.SetActive(false);
        mc_menu.mc_locking.mc_sun.f_DisplayHide();
        f_DisplayLocaItems(false);
        f_RefreshDisplayItem(true);
        f_Init(f_GetItemSelected());
        f_GoToEquipScene();
        mc_menu.me_scena = C_Enums.Scena.equip;
    }

    public void f_DisplayLocaItems(bool _flag)
    {
        var loca = ml_locations[m_selectedLoca];
        for (int i = 0; i < loca.ml_items.Count; i++)
        {
            if (i == m_selectedItem)
                continue;
            loca.ml_items[i].f_Display(_flag);
            loca.f_RefreshSelected(f_GetItemSelected());
        }
    }

    /// <summary>Deals the panel slots into a fresh random order and prepares the item's pieces on them.</summary>
    public void f_Init(C_Item _item)
    {
        var shuffled = new List<Transform>(ml_panelPreviewItemsChild.Count);
        do
        {
            int index = GameRandom.Range(0, ml_panelPreviewItemsChild.Count);
            shuffled.Add(ml_panelPreviewItemsChild[index]);
            ml_panelPreviewItemsChild.RemoveAt(index);
        }
        while (ml_panelPreviewItemsChild.Count > 0);
        ml_panelPreviewItemsChild = shuffled;
        _item.f_Init(ml_panelPreviewItemsChild);
    }

    public void f_GoToEquipScene()
    {
        mc_panelEquip.f_DisplayPanelEquip(true);
        f_GetItemSelected().f_GoToEquipScene(mc_panelEquip.m_itemPreview.Position);
    }

    /// <summary>The drop test: true when the released piece was close enough to its place and snapped in.</summary>
    public bool f_ItemChild_up(uint _itemChild_id)
    {
        bool result = false;
        var item = f_GetItemSelected();
        var pieces = item.ml_extraItemChild;
        var card = item.mh_trans.Position;
        foreach (var piece in pieces)
        {
            if (piece.m_id != _itemChild_id)
                continue;
            var target = new Vector2(card.X + piece.m_oneTwoPos.X, card.Y + piece.m_oneTwoPos.Y);
            var world = piece.mh_transItemChild.Position;
            var current = new Vector2(world.X, world.Y);
            if (Vector2.Distance(current, target) < mk_dropTolerance)
            {
                piece.f_SetPosOneTwo(target);
                piece.f_Set_ScaleOneTwo();
                if (piece.mh_boxCollider is not null)
                    piece.mh_boxCollider.Enabled = false;
                m_itemChildPos_OK++;
                if (m_itemChildPos_OK < pieces.Count)
                    mc_menu.mc_audio.f_Play_Ok();
                result = true;
                break;
            }
        }
        if (m_itemChildPos_OK == pieces.Count)
        {
            mc_menu.mc_audio.f_Play_Open();
            mc_menu.mc_locking.f_AnLockNext(m_selectedItem + 1);
            mc_menu.mc_pushStar.f_Start();
            Invoke("f_GoToLocaScene", mk_returnDelay);
        }
        else if (!result && _itemChild_id < (uint)pieces.Count)
        {
            pieces[(int)_itemChild_id].f_SetPosThree();
        }
        return result;
    }

    public void f_GoToLocaScene()
    {
        QuarnManager.getInstance?.InterstitialShow();
        mh_butLoca.SetActive(true);
        m_itemChildPos_OK = 0;
        mc_panelEquip.f_DisplayPanelEquip(false);
        mc_menu.mc_pushStar.f_ClearStars();
        f_GetItemSelected().f_GoToLocaScene();
        f_DisplayLocaItems(true);
        mc_menu.me_scena = C_Enums.Scena.loca;
        mc_menu.mc_locking.f_IsLockLocaItem();
        if (mc_menu.mc_locking.m_isLocaOpening)
        {
            mc_menu.mc_locking.m_isLocaOpening = false;
            mc_menu.mc_fader.f_Start(SceneObject, "GoMenu");
            QuarnManager.getInstance?.InterstitialShow();
        }
    }

    /// <summary>
    /// After the layout was fitted to a new screen size: the cards' places in their locations, and on the assembly
    /// screen the card at the preview point and every waiting piece on its slot of the moved panel, as a fresh
    /// opening at that size would put them. A dragged piece keeps following the touch and goes back to its new slot.
    /// </summary>
    public void AfterScreenFit()
    {
        foreach (var loca in ml_locations)
        {
            foreach (var item in loca.ml_items)
                item.f_RefitPlaceInLocation();
        }
        if (!mc_panelEquip.m_panelEquip.SceneObject.ActiveSelf)
            return;
        var card = f_GetItemSelected();
        card.f_FitToPreview(mc_panelEquip.m_itemPreview.Position);
        var pieces = card.ml_extraItemChild;
        for (int i = 0; i < pieces.Count && i < ml_panelPreviewItemsChild.Count; i++)
        {
            var piece = pieces[i];
            var slot = ml_panelPreviewItemsChild[i].Position;
            piece.m_threePos = new Vector3(slot.X, slot.Y, piece.m_threePos.Z);
            bool waiting = piece.mh_boxCollider is { Enabled: true };
            if (waiting && piece.mh_transItemChild != mc_menu.mh_transItemChild)
                piece.f_SetPosThree();
        }
    }
}
