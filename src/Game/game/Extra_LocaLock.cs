using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>One location's part of the progress record together with its lock icons.</summary>
[Serializable]
public class Extra_LocaLock
{
    public List<C_Lock> mc_lock = [];
    public string m_dataLoca = "";

    public void f_Init(string _dataLoca) => m_dataLoca = _dataLoca;

    public int f_IsLock(int _index) => int.Parse(m_dataLoca.AsSpan(_index, 1), CultureInfo.InvariantCulture);

    public int f_IsLockItem(int _index) => int.Parse(m_dataLoca.AsSpan(_index, 1), CultureInfo.InvariantCulture);

    public Vector3 f_GetPos(int _index) => mc_lock[_index].f_GetPos();
}
