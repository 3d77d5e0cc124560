/*
 * Keeps a creature's state and runs the routines that change it from creation to removal. OnCreate
 * reads the child hierarchy and the animator's parameters, then sets scale and skins, which need
 * the renderers and root bone it has just gathered. OnFrame settles visibility, derives the
 * animation frame and ends in UpdateNeeds, which also counts a dead body down to removal. Water
 * triggers, GetGroundAlt, FindPlayerFood and ManageCollision leave their results in shared fields
 * such as posY, IsOnGround and the targets, so order matters: GetGroundAlt returns early while
 * IsInWater is set. SetScale measures size and scale, the yardsticks for reach, water depth and
 * ray length.
 */
using System.Numerics;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

/// <summary>
/// What every creature carries beside its species behaviour: needs, combat values, flags, targets, skins and
/// scale; visibility and activity; ground following and swimming; hits between creatures; food search; and the
/// player's control of the selected creature (<see cref="GetUserInputs"/>).
/// </summary>
public sealed partial class shared : Behaviour
{
    /// <summary>
    /// A layer index, compared directly with Collider.Layer; walkableOnly and treeOnly are bit
    /// masks instead (1 &lt;&lt; 8 is 256), as the physics queries take them.
    /// </summary>
    public const int WaterLayer = 4;
    /// <summary>Armour below this counts as this: a zero divisor would turn one hit into an infinite or NaN health.</summary>
    public const float MinimumArmor = 0.1f;
    /// <summary>Needs cycle length in frames.</summary>
    public const int NeedsCycle = 100;

    // ------------------------------------------------------------ configuration
    public dino_manager? manager;
    public SceneObject? blood;
    public SceneObject? particle;
    public List<Texture> skin = new();
    public List<Texture> eyes = new();
    public skinselect BodySkin = skinselect.SkinA;
    public eyesselect EyesSkin = eyesselect.Type0;
    public float AnimSpeed = 1f;
    public float Health = 100f;
    public float Water = 100f;
    public float Food = 100f;
    public float Fatigue = 100f;
    public float Damage = 10f;
    public float Armor = 10f;
    public bool AI;
    public List<SceneObject> UserPath = new();
    public int PathPriority = 50;
    public int walkableOnly = 1 << 8;
    public int treeOnly = 1 << 9;
    public bool HasSideAttack;

    // ------------------------------------------------------------ runtime
    [NonSerialized] public LodGroup? lod;
    [NonSerialized] public RigidBody? body;
    [NonSerialized] public CreatureAnimator anm = new();
    [NonSerialized] public List<SkinnedMeshRenderer> rend = new();
    [NonSerialized] public bool IsActive, IsVisible, IsDead, IsOnGround, IsOnWater, IsInWater, IsConstrained;
    [NonSerialized] public bool CanAttack, CanFly, CanJump, IsAttacking, IsFlying;
    /// <summary>
    /// size is the distance from the creature's position to its root bone, and scale is the
    /// vertical extent of the first mesh's bounds. posY holds the ground height, or the water
    /// surface while IsInWater is set.
    /// </summary>
    [NonSerialized] public float currframe, lastframe = -1f, waterY, posY, size, scale, delta;
    /// <summary>
    /// jaw_T doubles as a gate: ManageCollision plays blood, sound and flinch only while it is
    /// exactly 0, then sets it to 32.
    /// </summary>
    [NonSerialized] public float spineX_T, spineY_T, crouch_T, jaw_T;
    [NonSerialized] public string behavior = "Player";
    [NonSerialized] public string regime = "";
    [NonSerialized] public string specie = "";
    [NonSerialized] public Vector3 vectorTGT, FixedHeadPos;
    [NonSerialized] public SceneObject? objectTGT, objectCOL;
    [NonSerialized] public float actioncount;
    /// <summary>
    /// loop paces the needs of a living creature from 0 to NeedsCycle; once Health is 0 it counts
    /// on as the age of the body.
    /// </summary>
    [NonSerialized] public int rndMove, rndIdle, loop;

    string _sleepState = "|Sleep";
    bool _removed;
    SceneObject? _rootBone;

    public float XScale => Placement.LocalScale.X;

    // ------------------------------------------------------------ set-up

    protected override void OnCreate()
    {
        // The hierarchy carries data: the first child's tag is the diet, its name the species, and
        // its own first child the root bone. Renaming or reordering these children changes
        // behaviour.
        var first = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        regime = first?.Tag ?? "";
        specie = first?.Name ?? "";
        _sleepState = specie + "|Sleep";
        _rootBone = first != null && first.ChildCount > 0 ? first.GetChild(0) : null;

        manager = FindManager();
        lod = GetComponent<LodGroup>();
        anm = CreatureAnimator.On(Owner);
        body = GetComponent<RigidBody>();
        rend.Clear();
        CreatureAnimator.CollectRenderers(Owner, rend);
        // A missing mesh or bone is only logged and set-up goes on, so later code must cope with a
        // short list and a null root bone.
        if (rend.Count < 3)
            Engine.Log.Error($"Creature '{Owner.Name}' has {rend.Count} skinned meshes; it needs three (one per level of detail).");
        if (first == null || _rootBone == null)
            Engine.Log.Error($"Creature '{Owner.Name}' lacks its body and root bone (the first child and its first child).");

        // Scale and skins come after the renderers and root bone are gathered, because these calls
        // measure and paint them.
        SetScale(XScale);
        SetBodySkin((int)BodySkin);
        SetEyesSkin((int)EyesSkin);
        // A random starting point spreads the needs updates of creatures created together over
        // different frames.
        loop = randomInt(0, 100);

        // Abilities are read from the order of the animator's parameters: index 0 must be
        // "Attack", and index 1 decides between flying ("Pitch") and jumping ("OnGround"). Moving
        // a parameter loses the ability.
        if (anm.ParameterCount > 0 && anm.ParameterName(0) == "Attack") CanAttack = true;
        if (anm.ParameterCount > 1)
        {
            if (anm.ParameterName(1) == "Pitch") CanFly = true;
            else if (anm.ParameterName(1) == "OnGround") CanJump = true;
        }
    }

    dino_manager? FindManager() =>
        Camera.Main?.GetComponent<dino_manager>() ?? Objects.FindObjectOfType<dino_manager>();

    /// <summary>The manager, found again if the creature woke before the camera did.</summary>
    public dino_manager? Manager => manager != null && !manager.IsDestroyed ? manager : manager = FindManager();

    // ------------------------------------------------------------ skins, scale, AI switch

    public void SetBodySkin(int index)
    {
        // The index is stored even when no texture exists for it, so BodySkin can differ from the
        // look on screen.
        BodySkin = (skinselect)index;
        var tex = SkinAt(skin, index, "body");
        if (tex == null) return;
        foreach (var r in rend) r.SetTexture(0, tex);
    }

    public void SetEyesSkin(int index)
    {
        EyesSkin = (eyesselect)index;
        var tex = SkinAt(eyes, index, "eye");
        if (tex == null) return;
        // Material slot 1 is the eyes and slot 0 the body; a mesh with a single material has no
        // eye slot and is passed over.
        foreach (var r in rend)
            if (r.MaterialCount >= 2) r.SetTexture(1, tex);
    }

    /// <summary>The texture at an index, or null (with one log line per creature and list) when the list has none there:
    /// the menus cycle indices further than a template may hold textures.</summary>
    Texture? SkinAt(List<Texture> list, int index, string what)
    {
        if (index >= 0 && index < list.Count) return list[index];
        // HashSet.Add returns true only the first time, which limits the log to one line for
        // "body" and one for "eye". An empty list returns null silently.
        if (list.Count > 0 && _skinWarned.Add(what))
            Engine.Log.Info($"Creature '{Owner.Name}' has no {what} skin {index} (it has {list.Count}); its look stays as it was.");
        return null;
    }
    readonly HashSet<string> _skinWarned = new();

    public void SetScale(float Scale)
    {
        // NaN, infinity, zero and negative scales all become 1, since XScale is later a divisor
        // for hits and a height tolerance for the ground.
        if (!float.IsFinite(Scale) || Scale <= 0f) Scale = 1f;
        Placement.LocalScale = new Vector3(Scale);
        // Measured after the new scale is written, because both are world-space values; measuring
        // first would keep the old creature's reach.
        size = _rootBone != null ? Vector3.Distance(Placement.Position, _rootBone.Placement.Position) : 0f;
        scale = rend.Count > 0 ? rend[0].WorldBounds.Extents.Y : 0f;
    }

    public void SetAI(bool UseAI)
    {
        AI = UseAI;
        if (!UseAI)
        {
            // Targets are dropped only when AI goes off, so the player does not inherit what the
            // creature was chasing.
            vectorTGT = Vector3.Zero;
            objectTGT = null;
            objectCOL = null;
        }
    }

    // ------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        var m = Manager;
        if (m == null || _removed) return;

        bool visible = false;
        for (int i = 0; i < rend.Count && i < 3; i++) visible |= rend[i].IsVisible;
        bool selected = m.Selected == this;
        if (!visible && !selected)
        {
            IsVisible = false;
            // Returning here also freezes needs and the removal of a dead body until the creature
            // is seen or selected, unless RealtimeGame is on.
            if (!m.RealtimeGame) { IsActive = false; return; }
        }
        else IsActive = IsVisible = true;

        // Rounding leaves currframe a whole number, so the exact test against 15 works: the frame
        // after 15 wraps to 0. More than halfway through a transition also restarts the count.
        if (currframe == 15f || anm.TransitionProgress > 0.5f)
        {
            currframe = 0f;
            lastframe = -1f;
        }
        else
        {
            float nt = anm.CurrentNormalizedTime;
            // Only the fraction of the normalized time counts: 2.5 gives 0.5 * 15 = 7.5, which
            // rounds to the even 8.
            currframe = roundHalfEven((nt - MathF.Floor(nt)) * 15f);
        }

        UpdateNeeds(m);
    }

    void UpdateNeeds(dino_manager m)
    {
        if (Health <= 0f)
        {
            Water = Food = Fatigue = 0f;
            // Bigger bodies lie longer: size 2 needs loop to reach 20000 frames, less whatever
            // loop held at death. Size 0 removes the body at once.
            if (size * 10000f <= loop) RemoveBody(m);
            else loop++;
        }
        else if (loop < NeedsCycle) loop++;
        else
        {
            int move = anm.GetInt("Move");
            // The clamps below pin an exhausted need to exactly 0, so equality is enough here.
            if (Water == 0f || Food == 0f || Fatigue == 0f) Health -= 0.1f;
            if (move != 2) Health += 1f;
            // Any non-zero Move costs a random amount, from 0 up to 0.5, of each need per cycle;
            // Move 0 costs nothing.
            if (move != 0)
            {
                Fatigue -= randomFloat(0f, 0.5f);
                Water -= randomFloat(0f, 0.5f);
                Food -= randomFloat(0f, 0.5f);
            }
            loop = 0;
        }
        Health = clamp(Health, 0f, 100f);
        Water = clamp(Water, 0f, 100f);
        Food = clamp(Food, 0f, 100f);
        Fatigue = clamp(Fatigue, 0f, 100f);
    }

    /// <summary>The dead body leaves the manager's list (keeping the same creature selected) and the scene.</summary>
    void RemoveBody(dino_manager m)
    {
        // Set first so that OnFrame stops at its guard and cannot remove the same body twice.
        _removed = true;
        m.Forget(Owner);
        Objects.Destroy(Owner);
    }

    // ------------------------------------------------------------ water

    protected override void OnTriggerStay(Collider other)
    {
        // The water object's own Y position is taken as the surface, so its origin must lie at
        // water level.
        if (other.Layer == WaterLayer) InWaterVolume(other.Owner.Placement.Position.Y);
    }

    /// <summary>Standing in water whose surface is at <paramref name="surface"/>: shallow up to the root bone, deeper swims.</summary>
    public void InWaterVolume(float surface)
    {
        if (surface <= Placement.Position.Y + size)
        {
            IsOnWater = true;
            IsInWater = false;
        }
        else
        {
            IsOnWater = false;
            IsInWater = true;
            // With feet at 10 and size 1.5, a surface at 11 is shallow and one at 12 means
            // swimming with posY 12. GetGroundAlt leaves that value alone while swimming.
            posY = surface;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Layer != WaterLayer) return;
        IsOnWater = false;
        IsInWater = false;
    }

    // ------------------------------------------------------------ food

    public bool FindPlayerFood()
    {
        var m = Manager;
        var pos = Placement.Position;
        if (regime == "Carnivorous")
        {
            if (m != null)
            {
                var list = m.dinoList;
                for (int i = 0; i < list.Count; i++)
                {
                    var o = list[i];
                    // Bodies already removed from the scene are no meal.
                    if (o == null || o.IsDestroyed || o.IsDestroyPending) continue;
                    var other = o.GetComponent<shared>();
                    if (other == null || !other.IsDead) continue;
                    // The first dead creature in list order within reach wins, not the nearest
                    // one.
                    if (Vector3.Distance(o.Placement.Position, pos) > 2f * scale) continue;
                    objectTGT = o;
                    vectorTGT = o.Placement.Position;
                    return true;
                }
            }
        }
        else if (m?.terrain is { Data: { } data } terrain)
        {
            var origin = terrain.Position;
            var sz = data.Size;
            // Creatures up to size 8 graze the detail cell they stand in; larger ones feed from
            // trees around them.
            if (size <= 8f)
            {
                int res = data.DetailResolution;
                // World position becomes a detail cell: 25 units into a 100-unit terrain with
                // resolution 512 is cell 128.
                float x = (pos.X - origin.X) / sz.X * res;
                float z = (pos.Z - origin.Z) / sz.Z * res;
                int ix = (int)x, iz = (int)z;
                if (ix >= 0 && iz >= 0 && ix < res && iz < res)
                {
                    for (int layer = 0; layer < data.DetailLayerCount; layer++)
                    {
                        if (data.GetDetailDensity(ix, iz, layer) <= 0) continue;
                        // x and z still hold their fractions, so this converts back to the
                        // creature's own spot, with Y then taken from the terrain.
                        var spot = new Vector3(x * sz.X / res + origin.X, 0f, z * sz.Z / res + origin.Z);
                        spot.Y = terrain.SampleWorldHeight(spot);
                        vectorTGT = spot;
                        objectTGT = null;
                        return true;
                    }
                }
            }
            else
            {
                var top = pos + Vector3.UnitY * size;
                for (int a = 0; a < 360; a++)
                {
                    // Sweeps a full circle in one-degree steps at root-bone height, starting at
                    // +Z; each line runs from 2 * scale away in towards the creature, and the
                    // first tree hit ends the search.
                    var dir = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(a, Vector3.UnitY));
                    if (Physics.Linecast(top + dir * (2f * scale), top, out var hit, treeOnly))
                    {
                        vectorTGT = hit.Point;
                        return true;
                    }
                }
            }
        }
        // Nothing edible was found, so an older target is cleared as well and cannot be mistaken
        // for food.
        objectTGT = null;
        vectorTGT = Vector3.Zero;
        return false;
    }

    // ------------------------------------------------------------ ground following

    const float RotationBlend = 0.02f;

    public void GetGroundAlt(bool quadruped, float crouch)
    {
        var p = Placement;
        var pos = p.Position;
        float yaw = p.EulerAngles.Y;
        var upright = Rotation.Euler(0f, yaw, 0f);
        if (IsInWater)
        {
            // Each call covers 2% of the remaining tilt, so about 34 calls halve it; the speed
            // follows how often the method is called. The heading is kept because upright reuses
            // the current yaw.
            p.Rotation = Rotation.Lerp(p.Rotation, upright, RotationBlend);
            IsOnGround = false;
            return;
        }

        var m = Manager;
        var normal = Vector3.Zero;
        // With no terrain in the level the ray cast is the only ground there is.
        bool byRay = m == null || m.UseRaycast || m.terrain?.Data == null;
        if (!byRay)
        {
            // byRay is false only when the manager, terrain and its data all exist, which is what
            // the null-forgiving marks rely on.
            var terrain = m!.terrain!;
            var data = terrain.Data!;
            posY = terrain.SampleWorldHeight(pos);
            int res = data.Resolution;
            float x = (pos.X - terrain.Position.X) / data.Size.X * res;
            float z = (pos.Z - terrain.Position.Z) / data.Size.Z * res;
            // Off the height map the creature's own height stands in for the ground: the gap is 0,
            // so it counts as grounded and settles upright.
            if (x < 0f || z < 0f || x > res || z > res) posY = pos.Y;
            else normal = terrain.GetInterpolatedNormal(x / res, z / res);
        }
        else
        {
            // The ray starts one size above the feet and ends one size below, so ground slightly
            // above the feet is found too. A miss sets posY to 0, which the next check reads as no
            // ground.
            if (Physics.Raycast(pos + Vector3.UnitY * size, -Vector3.UnitY, out var hit, 2f * size, walkableOnly))
            {
                posY = hit.Point.Y;
                normal = hit.Normal;
            }
            else posY = 0f;
            if (posY == 0f)
            {
                p.Rotation = Rotation.Lerp(p.Rotation, upright, RotationBlend);
                IsOnGround = false;
                return;
            }
        }

        // The tolerance grows with the creature: at scale 1.5, feet up to 1.5 units above the
        // ground still count as grounded, as does any depth below it.
        if (pos.Y - posY <= XScale)
        {
            IsOnGround = true;
            // No normal (off the height map): the ground gives no tilt, so the body settles upright.
            var aligned = normal == Vector3.Zero ? upright
                : Rotation.LookRotation(Vector3.Cross(p.Right, normal), normal);
            // Flying or constrained bodies take the full slope without limits. Collisions stay on
            // for a flyer and go off for one that is only constrained.
            if (IsFlying || IsConstrained)
            {
                if (body != null) body.DetectCollisions = IsFlying;
                p.Rotation = Rotation.Lerp(p.Rotation, aligned, RotationBlend);
            }
            else
            {
                if (body != null) body.DetectCollisions = true;
                var e = Rotation.ToEuler(aligned);
                // Limits how far a walker leans: a 35-degree pitch becomes 20 and a 12-degree roll
                // becomes 8. The original yaw is passed on, so a slope cannot turn the creature.
                float pitch = clamp(angleDiff(0f, e.X), -20f, 20f);
                float roll = clamp(angleDiff(0f, e.Z), -8f, 8f);
                p.Rotation = Rotation.Lerp(p.Rotation, Rotation.Euler(pitch, yaw, roll), RotationBlend);
            }
        }
        else
        {
            IsOnGround = false;
            if (body != null && !IsConstrained) body.DetectCollisions = true;
            p.Rotation = Rotation.Lerp(p.Rotation, upright, RotationBlend);
        }
    }

    // ------------------------------------------------------------ hits

    /// <summary>The damage a hit deals before armour: bites hurt plant eaters most, other blows meat eaters.</summary>
    public static float HitDamage(float attackerScale, float attackerDamage, bool bite, bool victimIsCarnivore) =>
        attackerScale * attackerDamage * (bite ? (victimIsCarnivore ? 1f : 2f) : (victimIsCarnivore ? 2f : 0.5f));

    /// <summary>Health lost from a hit, never infinite or NaN however low the armour slider goes.</summary>
    public static float HealthLoss(float damage, float victimScale, float armor)
    {
        // Damage 20 at scale 1 and armour 10 costs 2 health; armour 0 counts as 0.1 and costs 200.
        // Armour is tested for finiteness first because MathF.Max passes NaN on.
        float divisor = MathF.Max(victimScale, 1e-3f) * MathF.Max(float.IsFinite(armor) ? armor : MinimumArmor, MinimumArmor);
        float loss = damage / divisor;
        return float.IsFinite(loss) ? loss : 0f;
    }

    public void ManageCollision(Collision col, float pitch_max, float crouch_max, List<AudioSource> source, AudioClip? pain,
        AudioClip? Hit_jaw, AudioClip? Hit_head, AudioClip? Hit_tail)
    {
        // A hit touches a bone collider; the creature is the object that carries the body.
        var otherObj = col.RigidBody?.Owner ?? col.Object;
        var pos = Placement.Position;
        if (otherObj.CompareTag("Dino"))
        {
            var other = otherObj.GetComponent<shared>();
            if (other == null || other == this) return;
            // The touched collider's name tells which body part struck; contact with "root", or
            // with a creature that is not attacking, does no harm.
            string hitter = col.Collider.Name;
            if (hitter == "root" || !other.IsAttacking) return;

            bool bite = hitter == "jaw0";
            // With attacker scale 1 and Damage 10, a bite deals 10 to a carnivore and 20 to
            // others, while a blow deals 20 and 5.
            float damage = HitDamage(otherObj.Placement.LocalScale.X, other.Damage, bite, regime == "Carnivorous");
            var point = col.ContactCount > 0 ? col.GetContact(0).Point : pos;
            if (!bite) body?.AddExplosionForce(250f, point, size);
            // Health drops on every accepted call, outside the jaw_T gate below, which holds back
            // only the effects. It may go below 0 until UpdateNeeds clamps it.
            Health -= HealthLoss(damage, XScale, Armor);

            if (jaw_T == 0f)
            {
                if (blood != null)
                {
                    particle = Objects.Instantiate(blood, point, Rotation.Euler(-90f, 0f, 0f));
                    Objects.Destroy(particle, 1f);
                }
                jaw_T = 32f;
                spineY_T = pitch_max * 0.5f;
                crouch_T = crouch_max * 0.5f;
                if (source.Count > 0)
                {
                    source[0].Pitch = randomFloat(1f, 1.5f);
                    if (randomInt(0, 3) == 0) source[0].PlayOneShot(pain, 2f);
                }
                // Any striking part other than "jaw0" and "head" gets the tail sound.
                if (source.Count > 1) source[1].PlayOneShot(bite ? Hit_jaw : hitter == "head" ? Hit_head : Hit_tail, 1f);
            }

            if (!other.AI)
            {
                // This changes the attacker, not the victim: a creature without AI takes the one
                // it struck as its target.
                other.objectTGT = Owner;
                other.actioncount = 2500f;
                other.behavior = other.regime == "Carnivorous" ? "Hunt" : "Defend";
            }
        }
        else
        {
            var point = col.ContactCount > 0 ? col.GetContact(0).Point : pos;
            // A contact counts as an obstacle only above a quarter of size (feet at 10 and size 2
            // need more than 10.5) and while loop is 0; otherwise the last obstacle is forgotten.
            objectCOL = point.Y > pos.Y + size * 0.25f && loop == 0 ? otherObj : null;
        }
    }

    // ------------------------------------------------------------ behaviour and IK requests

    /// <summary>Autonomous behaviour is not part of this game: asking for it shows the notice and switches it off.</summary>
    public void BaseAI(Vector3 HeadPos, float yaw_max, float pitch_max, float crouch_max, float ang_max, float ang_t,
        int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep)
    {
        // The notice is posted only while AI is still on, so repeated calls do not raise it again.
        // Without a manager AI goes off silently.
        if (AI && Manager is { } m) m.message = 2;
        AI = false;
    }

    void IKRequested()
    {
        var m = Manager;
        if (m == null) return;
        if (m.UseIK) m.message = 2;
        // UseIK belongs to the manager, so one creature's request switches it off for all, and the
        // notice shows once until it is turned on again.
        m.UseIK = false;
    }

    /// <summary>
    /// The bones passed in are not used here or in the other rig methods; each call only reaches
    /// IKRequested.
    /// </summary>
    public void SmallBipedIK(SceneObject? a, SceneObject? b, SceneObject? c, SceneObject? d, SceneObject? e, SceneObject? f,
        SceneObject? g, SceneObject? h) => IKRequested();

    public void LargeBipedIK(SceneObject? a, SceneObject? b, SceneObject? c, SceneObject? d, SceneObject? e, SceneObject? f,
        SceneObject? g, SceneObject? h) => IKRequested();

    public void QuadIK(SceneObject? a, SceneObject? b, SceneObject? c, SceneObject? d, SceneObject? e, SceneObject? f,
        SceneObject? g, SceneObject? h, SceneObject? i, SceneObject? j, SceneObject? k, SceneObject? l) => IKRequested();

    public void ConvexQuadIK(SceneObject? a, SceneObject? b, SceneObject? c, SceneObject? d, SceneObject? e, SceneObject? f,
        SceneObject? g, SceneObject? h, SceneObject? i, SceneObject? j, SceneObject? k, SceneObject? l) => IKRequested();

    public void FlyingIK(SceneObject? a, SceneObject? b, SceneObject? c, SceneObject? d, SceneObject? e, SceneObject? f,
        SceneObject? g, SceneObject? h, SceneObject? i, SceneObject? j, SceneObject? k, SceneObject? l) => IKRequested();
}
