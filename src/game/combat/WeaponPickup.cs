/*
 * Turns a gun in the level into a change to the player's own weapon list. Start finds the list
 * entry with this pickup's number, and PickUpItem works on that entry, so Start has to run first
 * or a use ends in a logged error. From there a carried gun gets ammunition, while a new one is
 * marked as held and selected, after MakeRoom if the list is full. RemovePickup and the timed
 * DestroyWeapon both call FreePooledObjects before destroying the object.
 */
using System.Collections;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// A gun lying in the level. Using it gives the gun, tops up its ammunition when it is already carried,
/// or, with the weapon list full, gives up a carried gun to make room. Guns dropped by the kit's NPCs
/// remove themselves after a stay time.
/// </summary>
public class WeaponPickup : Component, IUsableItem, IDroppedWeaponRemoval
{
    /// <summary>
    /// The matching entry in the player's list, not this object; Start replaces it when it finds a
    /// match.
    /// </summary>
    public SceneObject weaponObj;
    public Transform myTransform;
    public int weaponNumber;
    /// <summary>
    /// An index into weaponOrder, not a weapon number.
    /// </summary>
    public int weaponToDrop;
    /// <summary>
    /// When false the pickup stays after use, gives no ammunition to a gun already held, and takes
    /// the MakeRoom path that leaves no dropped gun behind.
    /// </summary>
    public bool removeOnUse = true;
    public float startTime;
    public AudioClip pickupSound;
    public AudioClip fullSound;
    public Texture2D weaponPickupReticle;
    public string NameOfItem = "";

    public const string PickUpMessage = "PickUpItem";

    [NoCopy] PlayerWeapons _weapons;
    [NoCopy] OffScreenIndicator _indicator;

    public override void Start()
    {
        myTransform = Transform;
        _weapons = FindWeapons();
        if (_weapons.IsAlive())
        {
            foreach (var w in _weapons.weaponOrder)
            {
                // Dead slots and entries without a WeaponBehavior are skipped; the first matching
                // number wins.
                var wb = w.IsAlive() ? w.GetComponent<WeaponBehavior>() : null;
                if (wb != null && wb.weaponNumber == weaponNumber) { weaponObj = w; break; }
            }
        }
        var player = SceneObject.FindFirst<FpsPlayer>();
        var own = GetComponent<Collider>() ?? GetComponentInChildren<Collider>();
        if (player.IsAlive() && player.SceneObject.ActiveInHierarchy && own != null)
        {
            var capsule = player.GetComponent<CharacterMover>();
            // Keeps the pickup's collider and the player's mover from blocking each other.
            if (capsule != null) Physics.IgnoreCollision(own, capsule);
        }
        _indicator = SceneObject.FindFirst<OffScreenIndicator>();
        if (_indicator.IsAlive()) _indicator.Register(Transform, OffScreenIndicator.Pickup);
    }

    /// <summary>The player's weapon list, reached through the main camera as the kit lays it out.</summary>
    static PlayerWeapons FindWeapons()
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        var control = cam != null ? cam.GetComponent<CameraControl>() : null;
        if (control != null && control.playerWeapons.IsAlive()) return control.playerWeapons;
        // Reached when the tagged camera is missing or has no live weapon list. The result can
        // still be null, so users of _weapons test it first.
        return SceneObject.FindFirst<CameraControl>()?.playerWeapons;
    }

    public string getNameOfItem() => NameOfItem;

    public void PickUpItem()
    {
        var w = weaponObj.IsAlive() ? weaponObj.GetComponent<WeaponBehavior>() : null;
        if (w == null || !_weapons.IsAlive())
        {
            Log.Error($"WeaponPickup '{Name}': no weapon numbered {weaponNumber} in the player's list");
            return;
        }
        if (w.haveWeapon)
        {
            // A gun with a non-zero meleeSwingDelay takes no ammunition. When any of the three
            // tests fails, the pickup stays and only fullSound plays.
            if (w.ammo < w.maxAmmo && removeOnUse && w.meleeSwingDelay == 0f)
            {
                // One clip is added, capped at the maximum: 50 rounds plus a clip of 30 with a
                // maximum of 60 gives 60.
                w.ammo = Math.Min(w.ammo + w.bulletsPerClip, w.maxAmmo);
                RemovePickup();
            }
            else if (fullSound != null) PlayAt(fullSound);
        }
        else
        {
            var list = _weapons;
            // Must come before haveWeapon is set, or the search for a gun to give up could pick
            // the new one.
            if (list.totalWeapons == list.maxWeapons && w.addsToTotalWeaps) MakeRoom(list, w);
            w.haveWeapon = true;
            w.dropWillDupe = !removeOnUse;
            list.StartSequence(list.SelectWeapon(w.weaponNumber));
            list.UpdateTotalWeapons();
            RemovePickup();
        }
        if (_indicator.IsAlive()) _indicator.Unregister(Transform);
    }

    /// <summary>Gives up a carried gun for the new one: dropped into the world, or dropped from the list when a drop would make a copy.</summary>
    void MakeRoom(PlayerWeapons list, WeaponBehavior w)
    {
        var current = list.CurrentWeaponBehavior;
        if (current != null && current.droppable)
        {
            if (!removeOnUse || w.dropWillDupe || current.dropWillDupe) GiveUp(current, w);
            else list.DropWeapon(list.currentWeapon);
            return;
        }
        // Searches from the current slot to the end, then the whole list. With 5 slots, slot 3
        // current and only slot 1 droppable, the first pass checks 3 and 4 and returns -1, and the
        // second returns 1.
        int found = FindDroppable(list, list.currentWeapon, list.weaponOrder.Length);
        if (found < 0) found = FindDroppable(list, 0, list.weaponOrder.Length);
        if (found >= 0) weaponToDrop = found;
        if (!removeOnUse || w.dropWillDupe)
        {
            var give = Behaviour(list, weaponToDrop);
            if (give != null) GiveUp(give, w);
        }
        else list.DropWeapon(weaponToDrop);
    }

    /// <summary>
    /// Works by flags alone: the carried gun stops being held and DropWeapon is not called.
    /// </summary>
    static void GiveUp(WeaponBehavior carried, WeaponBehavior w)
    {
        carried.haveWeapon = false;
        carried.dropWillDupe = false;
        w.dropWillDupe = true;
    }

    static int FindDroppable(PlayerWeapons list, int from, int to)
    {
        for (int i = Math.Max(0, from); i < to; i++)
        {
            var b = Behaviour(list, i);
            if (b != null && b.haveWeapon && b.droppable) return i;
        }
        return -1;
    }

    /// <summary>
    /// Null for an index out of range, a dead slot or an entry without the component, so callers
    /// can pass an unchecked index.
    /// </summary>
    static WeaponBehavior Behaviour(PlayerWeapons list, int index) =>
        index >= 0 && index < list.weaponOrder.Length && list.weaponOrder[index].IsAlive()
            ? list.weaponOrder[index].GetComponent<WeaponBehavior>() : null;

    public void RemovePickup()
    {
        if (pickupSound != null) PlayAt(pickupSound);
        if (removeOnUse)
        {
            // Has to precede Destroy, which takes down whatever is still parented here.
            FreePooledObjects();
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>Hands bullet marks back to the pool and lets stuck arrows fall, so nothing goes down with the pickup.</summary>
    public void FreePooledObjects()
    {
        var decals = GetComponentsInChildren<BulletDecal>(true);
        if (decals.Length > 0)
        {
            var impacts = ImpactEffects.Find();
            var pool = impacts.IsAlive() && impacts.decalPool.IsAlive() ? impacts.decalPool : SceneObject.FindFirst<ObjectPool>();
            foreach (var d in decals)
            {
                if (pool.IsAlive()) pool.Return(d.SceneObject);
                else
                {
                    // With no pool to take it, the mark is detached so it outlives the pickup,
                    // then hidden.
                    d.Transform.SetParent(null, true);
                    d.SceneObject.SetActive(false);
                }
            }
        }
        foreach (var a in GetComponentsInChildren<StuckArrow>(true)) a.Release();
    }

    /// <summary>
    /// Checks once per step against game time: started at 12 with a wait of 30, it removes the gun
    /// on the first step past 42, whatever removeOnUse says and without a sound.
    /// </summary>
    public IEnumerator DestroyWeapon(float waitTime)
    {
        startTime = Time.GameTime;
        while (true)
        {
            if (Time.GameTime > startTime + waitTime)
            {
                FreePooledObjects();
                SceneObject.Destroy(SceneObject);
                yield break;
            }
            yield return null;
        }
    }

    void PlayAt(AudioClip clip) =>
        SoundAt.Play(clip, Transform.Position, 0.75f, 1f, 1f, 1f, 500f);
}
