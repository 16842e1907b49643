using System.Collections;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>The ordered weapon list of the player (ids 0-7) and the separate grenade weapon.</summary>
public class PlayerWeapons : Component
{
    public SceneObject[] weaponOrder = new SceneObject[8];
    public WeaponBehavior grenadeWeapon;
    public int currentWeapon;
    public int totalWeapons;
    public int maxWeapons = 5;

    public WeaponBehavior CurrentWeaponBehavior =>
        currentWeapon >= 0 && currentWeapon < weaponOrder.Length && weaponOrder[currentWeapon].IsAlive()
            ? weaponOrder[currentWeapon].GetComponent<WeaponBehavior>() : null;

    public IEnumerator SelectWeapon(int index, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        currentWeapon = index;
        yield break;
    }

    public void UpdateTotalWeapons()
    {
        int n = 0;
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var w = weaponOrder[i].IsAlive() ? weaponOrder[i].GetComponent<WeaponBehavior>() : null;
            if (w != null && w.haveWeapon && w.addsToTotalWeaps) n++;
        }
        totalWeapons = n;
    }

    public void DropWeapon(int index) { }

    public void SelectNext() { }
}
