/*
 * Runs as a state machine over me_scena: Update reads it each frame and decides whether a touch
 * may click a button or item, drag a piece, or do nothing in state none. f_Pick leaves its result
 * in m_hit, where the tag, lock and click code read it, so the pick has to come first. OnClick
 * hands the fader the name GoMenu or GoLoca, and those two methods make the real switch. On the
 * equip screen f_DragPiece and the ScaleOne routine share mh_transItemChild and m_isScakeOne.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Game.Ads;
using Game.Analytics;

namespace Game;

/// <summary>
/// The game's one controller: owns the screen state, turns touches into picks, starts button actions,
/// drags the pieces on the assembly screen and switches between the menu and the locations.
/// </summary>
public class C_Menu : Component
{
    [Required]
    public SceneObject mh_menu = null!;
    [Required]
    public SceneObject mh_locations = null!;
    [Required]
    public C_Locations mc_locations = null!;
    [Required]
    public C_Audio mc_audio = null!;
    [Required]
    public C_Fader mc_fader = null!;
    [Required]
    public C_Locking mc_locking = null!;
    [Required]
    public C_PushStar mc_pushStar = null!;
    public Ray m_ray;
    public RaycastHit m_hit;
    public Vector3 m_pointStart;
    /// <summary>
    /// The held piece, or null when there is none. Setting it to null also ends ScaleOne, which
    /// checks it before each step.
    /// </summary>
    public Transform? mh_transItemChild;
    public float m_scaleToPanel;
    public C_Enums.Scena me_scena = C_Enums.Scena.menu;
    /// <summary>
    /// True while ScaleOne runs. No piece can be taken while it is set, because the routine scales
    /// whatever mh_transItemChild points at.
    /// </summary>
    public bool m_isScakeOne;

    private const float mk_pickLength = 25f;

    protected override void Start()
    {
        // The lock data is set up first because GoMenu asks mc_locking about the locations
        // straight away.
        mc_locking.f_Init_db();
        GoMenu();
        // The first read creates the advertising layer and yields nothing: analytics starts once per process.
        if (QuarnManager.getInstance is null)
            QFirebase.Init();
    }

    protected override void Update()
    {
        if (Input.KeyPressed(KeyCode.Escape) && me_scena == C_Enums.Scena.loca)
            mc_fader.f_Start(SceneObject, "GoMenu");

        switch (me_scena)
        {
            case C_Enums.Scena.menu:
                // f_IsLock stands last because it has effects: for a locked button it moves the
                // lock and plays a sound.
                if (Input.TouchDown && f_Pick() && f_HitTag("but") && !f_IsLock(m_hit.SceneObject!.GetComponent<C_Lock>()))
                    m_hit.SceneObject.GetComponent<C_Button>()?.f_Click(SceneObject, "OnClick");
                break;
            case C_Enums.Scena.loca:
                if (Input.TouchDown && f_Pick())
                    f_PickOnLocation();
                break;
            case C_Enums.Scena.equip:
                f_DragPiece();
                break;
        }
    }

    private void f_PickOnLocation()
    {
        var hit = m_hit.SceneObject!;
        if (hit.Tag == "but")
        {
            hit.GetComponent<C_Button>()?.f_Click(SceneObject, "OnClick");
            return;
        }
        if (hit.Tag != "item")
            return;
        var lockOfItem = hit.GetComponent<C_Lock>();
        if (f_IsLock(lockOfItem))
            return;
        mc_audio.f_Play_Item();
        if (lockOfItem is not null)
            C_Locking.m_lockCurPlay = lockOfItem.m_idLock;
        // State none makes Update ignore touches and Escape, so a second tap cannot select another
        // item.
        me_scena = C_Enums.Scena.none;
        var item = hit.GetComponent<C_Item>();
        if (item is not null)
            mc_locations.f_SelectAnItem(item.f_Click_GetIdItem());
    }

    private void f_DragPiece()
    {
        if (Input.TouchDown)
        {
            if (f_Pick() && f_HitTag("itemChild") && !m_isScakeOne)
            {
                mh_transItemChild = m_hit.Transform;
                // Read before ScaleOne starts, since the routine changes this scale and a failed
                // drop has to restore it.
                m_scaleToPanel = mh_transItemChild!.LocalScale.X;
                StartRoutine("ScaleOne");
                mh_transItemChild.Position += new Vector3(0f, 0f, -1f);
                mc_audio.f_Play_Take();
            }
        }
        else if (Input.TouchHeld && mh_transItemChild is not null)
        {
            var world = Camera.Main!.ScreenToWorldPoint(new Vector3(Input.TouchPosition, 0f));
            m_pointStart = world;
            // X and Y follow the touch while Z stays the piece's own, which keeps the shift of -1
            // given when it was taken.
            mh_transItemChild.Position = new Vector3(world.X, world.Y, mh_transItemChild.Position.Z);
        }
        else if (Input.TouchUp && mh_transItemChild is not null)
        {
            // The object's name is the piece's id and must be digits only: "12" gives 12, while
            // "-1" or an empty name throws.
            uint id = uint.Parse(mh_transItemChild.SceneObject.Name, NumberStyles.None, CultureInfo.InvariantCulture);
            bool placed = mc_locations.f_ItemChild_up(id);
            if (!placed)
            {
                mc_audio.f_Play_Not();
                mh_transItemChild.LocalScale = new Vector3(m_scaleToPanel, m_scaleToPanel, 1f);
            }
            // A placed piece is never dragged again, even while its scale-up still runs: otherwise the next
            // touch would carry it off its place and back to a slot where it can no longer be picked.
            if (!m_isScakeOne || placed)
                mh_transItemChild = null;
        }
    }

    /// <summary>A ray from the camera through the touch point, 25 units long.</summary>
    private bool f_Pick()
    {
        var camera = Camera.Main;
        if (camera is null)
            return false;
        m_ray = camera.ScreenPointToRay(Input.TouchPosition);
        return Physics.Raycast(m_ray, out m_hit, mk_pickLength);
    }

    private bool f_HitTag(string _tag) => m_hit.SceneObject?.Tag == _tag;

    public void OnClick(C_Enums.Button _but)
    {
        switch (_but)
        {
            case C_Enums.Button.goMenu:
                mc_audio.f_Play_But();
                mc_fader.f_Start(SceneObject, "GoMenu");
                break;
            case C_Enums.Button.goGoogle:
                mc_audio.f_Play_But();
                QuarnManager.getInstance?.RateApp();
                break;
            case C_Enums.Button.goQuarn:
                mc_audio.f_Play_But();
                QuarnManager.getInstance?.OpenSite();
                break;
            case C_Enums.Button.quit:
                QuarnManager.getInstance?.AppTryQuit();
                break;
            case C_Enums.Button.back:
                mc_audio.f_Play_But();
                if (me_scena == C_Enums.Scena.loca)
                    mc_fader.f_Start(SceneObject, "GoMenu");
                break;
            case C_Enums.Button.refresh:
                mc_audio.f_Play_But();
                mc_locations.f_RefreshDisplayAll(false);
                break;
            case C_Enums.Button.loc_0:
            case C_Enums.Button.loc_1:
            case C_Enums.Button.loc_2:
            case C_Enums.Button.loc_3:
                mc_audio.f_Play_Play();
                // Subtracting enum values gives an int, so loc_2 gives 2 as long as the four
                // values stay consecutive. It is stored before the fade so that GoLoca finds the
                // choice in place.
                mc_locations.m_selectedLoca = _but - C_Enums.Button.loc_0;
                mc_fader.f_Start(SceneObject, "GoLoca");
                break;
        }
    }

    /// <summary>
    /// The fader gets this method's name as a string, so a rename must change those strings too.
    /// me_scena changes here and not at the click.
    /// </summary>
    public void GoMenu()
    {
        mh_menu.SetActive(true);
        mh_locations.SetActive(false);
        mc_locations.f_LocaHide();
        mc_locking.f_IsLockLoca();
        me_scena = C_Enums.Scena.menu;
    }

    public void GoLoca()
    {
        mh_menu.SetActive(false);
        mh_locations.SetActive(true);
        me_scena = C_Enums.Scena.loca;
        mc_locking.f_IsLockLocaItem();
        mc_locations.f_LocaShow();
    }

    /// <summary>
    /// The state picks the question: lock id 2 goes to f_IsLockLoca in the menu and to
    /// f_IsLockLocaItem in a location. A null lock or another state counts as open.
    /// </summary>
    public bool f_IsLock(C_Lock? _lock)
    {
        if (_lock is null)
            return false;
        bool locked = me_scena switch
        {
            C_Enums.Scena.loca => mc_locking.f_IsLockLocaItem(_lock.m_idLock),
            C_Enums.Scena.menu => mc_locking.f_IsLockLoca(_lock.m_idLock),
            _ => false,
        };
        if (!locked)
            return false;
        _lock.f_MovingLock();
        mc_audio.f_Play_Lock();
        return true;
    }

    public IEnumerator ScaleOne()
    {
        if (mh_transItemChild is null)
            yield break;
        m_isScakeOne = true;
        // The field is read again after each yield since a release can clear it in between; the
        // loop then ends and the flag is still reset.
        while (mh_transItemChild is not null && mh_transItemChild.LocalScale.X < 1f)
        {
            mh_transItemChild.LocalScale = MathUtil.MoveTowards(mh_transItemChild.LocalScale, Vector3.One, 5.5f * Time.FrameSeconds);
            yield return null;
        }
        m_isScakeOne = false;
    }
}
