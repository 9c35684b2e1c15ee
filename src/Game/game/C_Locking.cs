using System.Text;
using Engine.Core;
using Engine.Layout;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;

namespace Game;

/// <summary>
/// The progress record under "db": four groups of seven lock digits, one group per location
/// (position 0 the location, 1-6 its items). "2" locked, "1" open and next to play, "0" done.
/// </summary>
public class C_Locking : Component, IScreenFitDependent
{
    [Required]
    public C_Sun mc_sun = null!;
    [Required]
    public C_Locations mc_locations = null!;
    public static int m_lockCurPlay;
    public const string mk_db = "db";
    public List<Extra_LocaLock> ml_db = [];
    public bool m_isLocaOpening;

    // What the glow was last put on: it is put there again when the layout under it is fitted to the screen.
    private Extra_LocaLock? mc_glowLoca;
    private int m_glowIndex;

    /// <summary>The default record: location 0 and its first item open, everything else locked.</summary>
    public const string mk_defaultRecord = "1122222:2222222:2222222:2222222";

    public bool s_isLocaOpening
    {
        get => m_isLocaOpening;
        set => m_isLocaOpening = value;
    }

    public void f_Init_db()
    {
        if (!StoredSettings.HasKey(mk_db))
            StoredSettings.SetString(mk_db, mk_defaultRecord);
        string record = StoredSettings.GetString(mk_db);
        bool valid = f_IsValidRecord(record, ml_db.Count);
        if (!valid || !f_IsPlayable(record))
        {
            // A damaged record must not end the game or lose what the player had: keep the stored
            // settings as they are beside the store, say where, and play on from the default record.
            // A record that leaves nothing to play is one the game never writes, so it counts as damaged.
            string? kept = StoredSettings.KeepCopy("damaged-db");
            string reason = valid ? f_Describe(record) + " leaves nothing to play" : f_Describe(record);
            Log.Warning($"The progress record \"{mk_db}\" is damaged ({reason}); "
                + (kept is null ? "" : $"the stored settings were kept as \"{kept}\"; ")
                + "starting from the first location.");
            StoredSettings.SetString(mk_db, mk_defaultRecord);
            record = mk_defaultRecord;
        }
        var groups = record.Split(':');
        for (int i = 0; i < groups.Length && i < ml_db.Count; i++)
            ml_db[i].f_Init(groups[i]);
    }

    public void f_Save()
    {
        var sb = new StringBuilder();
        foreach (var loca in ml_db)
            sb.Append(loca.m_dataLoca).Append(':');
        sb.Length--;
        StoredSettings.SetString(mk_db, sb.ToString());
    }

    public bool f_IsLockLoca(int _index) => ml_db[_index].m_dataLoca.Substring(0, 1) == "2";

    public bool f_IsLockLocaItem(int _index) => ml_db[mc_locations.m_selectedLoca].m_dataLoca.Substring(_index, 1) == "2";

    /// <summary>Lock icons and the glow of the location buttons.</summary>
    public void f_IsLockLoca()
    {
        mc_sun.f_DisplayHide();
        foreach (var loca in ml_db)
        {
            string digit = loca.m_dataLoca.Substring(0, 1);
            if (digit == "2")
            {
                loca.mc_lock[0].f_CheckLock(true);
            }
            else
            {
                if (digit == "1")
                    f_ShowGlow(loca, 0);
                loca.mc_lock[0].f_CheckLock(false);
            }
        }
    }

    /// <summary>Lock icons, the glow and the hidden pieces of the selected location's items.</summary>
    public void f_IsLockLocaItem()
    {
        mc_sun.f_DisplayHide();
        int selected = mc_locations.m_selectedLoca;
        var loca = ml_db[selected];
        for (int p = 1; p < loca.mc_lock.Count; p++)
        {
            string digit = loca.m_dataLoca.Substring(p, 1);
            if (digit == "2")
            {
                loca.mc_lock[p].f_CheckLock(true);
                mc_locations.ml_locations[selected].f_RefreshItem(p - 1, false);
            }
            else
            {
                if (digit == "1")
                {
                    f_ShowGlow(loca, p);
                    mc_locations.ml_locations[selected].f_RefreshItem(p - 1, false);
                }
                loca.mc_lock[p].f_CheckLock(false);
            }
        }
    }

    private void f_ShowGlow(Extra_LocaLock _loca, int _index)
    {
        mc_glowLoca = _loca;
        m_glowIndex = _index;
        mc_sun.f_DisplayShow(_loca.f_GetPos(_index));
    }

    /// <summary>The glow stands on its location or item again after the icons or the location were rescaled.</summary>
    public void AfterScreenFit()
    {
        if (mc_glowLoca is not null && mc_sun.SceneObject.ActiveSelf)
            mc_sun.f_DisplayShow(mc_glowLoca.f_GetPos(m_glowIndex));
    }

    /// <summary>Advances the record after the item at position <paramref name="_selectedItem"/> (1-6) was finished.</summary>
    public void f_AnLockNext(int _selectedItem)
    {
        int l = mc_locations.m_selectedLoca;
        var group = ml_db[l];
        if (_selectedItem == 6)
        {
            if (l <= 2 && ml_db[l + 1].m_dataLoca.Substring(0, 1) == "2")
            {
                m_isLocaOpening = true;
                ml_db[l + 1].m_dataLoca = "11" + ml_db[l + 1].m_dataLoca.Substring(2);
            }
            group.m_dataLoca = "0000000";
        }
        else
        {
            var old = group.m_dataLoca;
            var sb = new StringBuilder(old.Length);
            for (int i = 0; i < group.mc_lock.Count; i++)
            {
                if (i == _selectedItem)
                    sb.Append('0');
                else if (i == _selectedItem + 1 && old.Substring(i, 1) == "2")
                    sb.Append('1');
                else
                    sb.Append(old[i]);
            }
            group.m_dataLoca = sb.ToString();
        }
        f_Save();
    }

    /// <summary>True for <paramref name="_groups"/> colon-separated groups of seven digits 0 to 2.</summary>
    public static bool f_IsValidRecord(string _record, int _groups)
    {
        if (_groups <= 0 || _record.Length != (_groups * 8) - 1)
            return false;
        for (int i = 0; i < _record.Length; i++)
        {
            char c = _record[i];
            bool separator = i % 8 == 7;
            if (separator ? c != ':' : c is not ('0' or '1' or '2'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// True when a well-formed record leaves something to play: an open or done location with an item
    /// that is not locked. Play always keeps one; only a hand-made record can lock everything.
    /// </summary>
    public static bool f_IsPlayable(string _record)
    {
        foreach (var group in _record.Split(':'))
        {
            if (group[0] != '2' && group.AsSpan(1).ContainsAnyExcept('2'))
                return true;
        }
        return false;
    }

    private static string f_Describe(string _record) =>
        _record.Length <= 64 ? $"\"{_record}\"" : $"{_record.Length} characters";
}
