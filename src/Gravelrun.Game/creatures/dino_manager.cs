using System.Numerics;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

/// <summary>
/// The creature scene's main camera: the list of creatures and the selected one, the free, follow and watch
/// cameras moved by forces, selection by key and by click, the frame counter, the underwater look and the
/// on-screen menus (the other half of this class).
/// </summary>
public sealed partial class dino_manager : Behaviour
{
    public const int WaterLayer = 4;

    // ------------------------------------------------------------ configuration
    public Texture? helpscreen;
    public Texture? icons;
    public AudioClip? Wind;
    public AudioClip? Underwater;
    public List<SceneObject> CollectionList = new();
    public bool InvertYAxis;
    public float sensivity = 2.5f;
    public bool UseIK = true;
    public bool RealtimeGame;
    public bool UseRaycast;
    public bool ShowGUI = true;
    public bool ShowFPS = true;
    public bool Wireframe;
    public bool UnderwaterEffect = true;
    public Light? DirectionalLight;
    public Color UnderWaterFog = Color.FromBytes(40, 90, 110);
    public Color OuterWaterFog = Color.FromBytes(170, 195, 215);
    public List<Texture> LightCookie = new();

    // ------------------------------------------------------------ state
    [NonSerialized] public Vector3 StartLightDir;
    [NonSerialized] public bool InWater;
    [NonSerialized] public int i, j, h;
    [NonSerialized] public List<SceneObject> dinoList = new();
    [NonSerialized] public int dino;
    [NonSerialized] public int CameraMode = 1;
    [NonSerialized] public int message;
    [NonSerialized] public Terrain? terrain;
    [NonSerialized] public int Health, Food, Water, Sleep;
    [NonSerialized] public int toolBarTab = -1;
    [NonSerialized] public int addDinoTab = -2;
    [NonSerialized] public Vector2 scroll1, scroll2;
    [NonSerialized] public float vx, vy, vz = 25f;
    [NonSerialized] public float timer, frame, fps;
    [NonSerialized] public RigidBody? body;
    [NonSerialized] public List<AudioSource> source = new();
    [NonSerialized] public RaycastHit onscreenhit;
    [NonSerialized] public bool spawnAI, spawnRnd;

    // Key presses and mouse motion are taken once per frame and spent by the next physics step, so a frame with
    // two steps does not act twice and a frame with none does not drop them.
    bool _keyX, _keyY, _keyC, _keyI;
    float _mouseX, _mouseY, _wheel;
    bool _wasLocked;
    int _settleFrames;
    Camera? _camera;

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    /// <summary>The selected creature's base behaviour, or null when the list is empty, the index is out of range
    /// or the object is gone or switched off.</summary>
    public shared? Selected
    {
        get
        {
            if (dino < 0 || dino >= dinoList.Count) return null;
            var o = dinoList[dino];
            if (o == null || o.IsDestroyed || o.IsDestroyPending || !o.ActiveInHierarchy) return null;
            return o.GetComponent<shared>();
        }
    }

    // ------------------------------------------------------------ set-up

    protected override void OnStart()
    {
        GameInput.CursorLocked = true;
        GameInput.CursorVisible = false;
        DirectionalLight ??= RenderSettings.Sun;
        if (DirectionalLight != null) StartLightDir = DirectionalLight.Placement.Forward;
        body = GetComponent<RigidBody>();
        source.Clear();
        Owner.GetComponents(source);
        terrain = Terrain.ActiveTerrain;
        foreach (var o in Objects.FindAllWithTag("Dino"))
        {
            if (o.Name.EndsWith("(Clone)", StringComparison.Ordinal)) Objects.Destroy(o);
            else dinoList.Add(o);
        }
    }

    // A locked cursor left behind would leave the next scene's menus unclickable.
    protected override void OnDisable() => ReleaseCursor();
    protected override void OnDestroy() => ReleaseCursor();

    static void ReleaseCursor()
    {
        if (Engine.CurrentOrNull == null) return;
        GameInput.CursorLocked = false;
        GameInput.CursorVisible = true;
    }

    // ------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        frame += 1f;
        timer += Clock.DeltaTime;
        if (timer > 1f)
        {
            fps = frame;
            frame = 0f;
            timer = 0f;
        }

        // As in a built game: Escape frees or locks the cursor; the menus follow the cursor, not the key.
        if (GameInput.GetKeyDown(Key.Escape))
        {
            GameInput.CursorLocked = !GameInput.CursorLocked;
            GameInput.CursorVisible = !GameInput.CursorLocked;
        }

        // Locking or freeing the cursor warps the pointer, which reads as one big jump of the mouse: not a look.
        bool locked = GameInput.CursorLocked;
        if (locked != _wasLocked) _settleFrames = 2;
        _wasLocked = locked;
        if (_settleFrames > 0) _settleFrames--;
        else
        {
            _mouseX += GameInput.GetAxis("Mouse X");
            _mouseY += GameInput.GetAxis("Mouse Y");
        }

        _keyX |= GameInput.GetKeyDown(Key.X);
        _keyY |= GameInput.GetKeyDown(Key.Y);
        _keyC |= GameInput.GetKeyDown(Key.C);
        _keyI |= GameInput.GetKeyDown(Key.I);
        _wheel += GameInput.GetAxis("Mouse ScrollWheel");
    }

    // ------------------------------------------------------------ physics steps

    protected override void OnPhysicsStep()
    {
        float mouseX = _mouseX, mouseY = _mouseY, wheel = _wheel;
        bool x = _keyX, y = _keyY, c = _keyC, toggleAI = _keyI;
        _mouseX = _mouseY = _wheel = 0f;
        _keyX = _keyY = _keyC = _keyI = false;

        var sel = Selected;
        if (sel == null) CameraMode = 0;
        else
        {
            if (x) dino = dino > 0 ? dino - 1 : dinoList.Count - 1;
            else if (y) dino = dino < dinoList.Count - 1 ? dino + 1 : 0;
            if (c) CameraMode = CameraMode is >= 0 and < 2 ? CameraMode + 1 : 0;
            sel = Selected;
            if (toggleAI && sel != null) sel.AI = !sel.AI;
        }

        var p = Placement;
        if (terrain != null && terrain.Data != null)
        {
            var pos = p.Position;
            float ground = terrain.SampleWorldHeight(pos);
            if (ground > pos.Y - 1f)
            {
                if (body != null) body.Velocity = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
                p.Position = new Vector3(pos.X, ground + 1f, pos.Z);
            }
        }

        switch (CameraMode)
        {
            case 2: Watch(sel!); break;
            case 1: Follow(sel!, mouseX, mouseY, wheel); break;
            case 0: Fly(mouseX, mouseY); break;
            default: CameraMode = 0; break;
        }
    }

    void SilenceWind()
    {
        if (source.Count > 0 && source[0].IsPlaying) source[0].Volume = 0f;
    }

    void Watch(shared sel)
    {
        SilenceWind();
        var target = sel.Placement.Position + Vector3.UnitY * (sel.size * 1.5f);
        var look = target - Placement.Position;
        if (look.LengthSquared() > 1e-8f) Placement.Rotation = Rotation.Slerp(Placement.Rotation, Rotation.LookRotation(look), 0.1f);
    }

    float MouseYSign => InvertYAxis ? -1f : 1f;

    void Follow(shared sel, float mouseX, float mouseY, float wheel)
    {
        SilenceWind();
        SetBody(1f, 10f);
        bool locked = GameInput.CursorLocked, middle = GameInput.GetMouseButton(2);
        if (locked || middle)
        {
            if (GameInput.GetMouseButton(1))
            {
                vx = sel.Placement.EulerAngles.Y;
                FollowPitch(sel, mouseY);
            }
            // Locked cursor with the middle button aims the creature's head instead.
            else if (!(locked && middle))
            {
                vx += mouseX * sensivity;
                FollowPitch(sel, mouseY);
            }
        }
        vz = clamp(vz - 10f * wheel, sel.size, 32f * sel.size);
        var p = Placement;
        p.Rotation = Rotation.Slerp(p.Rotation, Rotation.Euler(vy, vx, 0f), 0.1f);
        var anchor = sel.Placement.Position + Vector3.UnitY * (sel.size * 1.5f);
        body?.AddForce(128f * (anchor - p.Forward * vz - p.Position));
    }

    void FollowPitch(shared sel, float mouseY)
    {
        if (sel.IsFlying) vy = clamp(lerp(vy, sel.anm.GetFloat("Pitch") * 90f, 0.01f), -45f, 90f);
        else vy = clamp(vy + MouseYSign * mouseY * sensivity, -90f, 90f);
    }

    void Fly(float mouseX, float mouseY)
    {
        if (source.Count > 0)
        {
            var wind = source[0];
            if (wind.IsPlaying)
            {
                float speed = body != null ? body.Velocity.Length() / 128f : 0f;
                wind.Volume = InWater ? 0f : speed;
                if (!InWater) wind.Pitch = speed;
            }
            else if (!InWater && Wind != null)
            {
                wind.Clip = Wind;
                wind.Loop = false;
                wind.Play();
            }
        }

        float thrust = 0f;
        var p = Placement;
        if (GameInput.CursorLocked || GameInput.GetMouseButton(2))
        {
            thrust = GameInput.GetKey(Key.Space) ? 1f : GameInput.GetKey(Key.LeftControl) ? -1f : 0f;
            SetBody(GameInput.GetKey(Key.LeftShift) ? 0.025f : 0.1f, 1f);
            vx += mouseX * sensivity;
            vy = clamp(vy - MouseYSign * mouseY * sensivity, -90f, 90f);
            var target = Rotation.AngleAxis(vx, Vector3.UnitY) * Rotation.AngleAxis(vy, Vector3.UnitX);
            p.Rotation = Rotation.Slerp(p.Rotation, target, 0.1f);
        }
        else SetBody(0.1f, 1f);

        var d = Vector3.Transform(new Vector3(GameInput.GetAxis("Horizontal"), thrust, GameInput.GetAxis("Vertical")), p.Rotation);
        // The push grows with the square of the input, so small stick motions fly gently.
        body?.AddForce(d * d.Length());
    }

    void SetBody(float mass, float drag)
    {
        if (body == null) return;
        // Setting the mass rebuilds the body's inertia, so only when it changes.
        if (body.Mass != mass) body.Mass = mass;
        body.Drag = drag;
    }

    // ------------------------------------------------------------ after the frame

    protected override void OnLateFrame()
    {
        PickUnderMouse();
        UnderwaterLook();
    }

    void PickUnderMouse()
    {
        var cam = Camera;
        bool locked = GameInput.CursorLocked;
        if (cam != null && !(locked && CameraMode != 0))
        {
            // A locked pointer has no position of its own: it sits at the middle of the screen.
            var screen = locked ? new Vector2(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f) : GameInput.MousePosition;
            var ray = cam.ScreenPointToRay(screen);
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100f))
            {
                var obj = hit.RigidBody?.Owner ?? hit.Collider.Owner;
                int index = obj.CompareTag("Dino") ? dinoList.IndexOf(obj) : -1;
                if (index >= 0 && index != dino)
                {
                    onscreenhit = hit;
                    if (GameInput.GetMouseButton(0))
                    {
                        dino = index;
                        CameraMode = 1;
                    }
                    return;
                }
                onscreenhit = hit;
            }
        }
        onscreenhit.Point = Vector3.Zero;
    }

    const float SameDirectionDegrees = 0.01f;
    static readonly Quaternion SunDown = Rotation.Euler(90f, 0f, 0f);

    void UnderwaterLook()
    {
        if (!UnderwaterEffect) return;
        var cam = Camera;
        var sun = DirectionalLight;
        bool cookies = sun != null && LightCookie.Count > 0;
        if (InWater)
        {
            RenderSettings.FogColor = UnderWaterFog;
            RenderSettings.FogStartDistance = 0f;
            RenderSettings.FogEndDistance = 100f;
            if (cam != null)
            {
                cam.ClearFlags = CameraClearFlags.SolidColor;
                cam.BackgroundColor = UnderWaterFog;
            }
            if (cookies)
            {
                // Compared within a hair: a direction that went round a rotation is rarely bit-identical.
                if (Rotation.Angle(sun!.Placement.Forward, StartLightDir) < SameDirectionDegrees) sun.Placement.Rotation = SunDown;
                if (j > 2)
                {
                    sun.Cookie = LightCookie[i];
                    i = i + 1 < LightCookie.Count ? i + 1 : 0;
                    j = 0;
                }
                else j++;
            }
        }
        else
        {
            RenderSettings.FogColor = OuterWaterFog;
            RenderSettings.FogStartDistance = 0f;
            RenderSettings.FogEndDistance = 750f;
            if (cam != null)
            {
                cam.ClearFlags = Wireframe ? CameraClearFlags.SolidColor : CameraClearFlags.Skybox;
                cam.BackgroundColor = OuterWaterFog;
            }
            if (cookies)
            {
                if (Rotation.Angle(sun!.Placement.Forward, -Vector3.UnitY) < SameDirectionDegrees && StartLightDir != Vector3.Zero)
                    sun.Placement.Rotation = Rotation.LookRotation(StartLightDir);
                sun.Cookie = null;
            }
        }
    }

    // ------------------------------------------------------------ water and wireframe

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Layer != WaterLayer) return;
        InWater = true;
        if (source.Count < 2) return;
        var s = source[1];
        if (!s.IsPlaying)
        {
            s.Clip = Underwater;
            s.Loop = false;
            s.Play();
        }
        else
        {
            s.Volume = 0.5f;
            s.Pitch = 0.5f;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Layer != WaterLayer) return;
        InWater = false;
        if (source.Count > 1) source[1].Volume = 0f;
    }

    protected override void OnBeforeRender()
    {
        if (Wireframe) GraphicsState.Wireframe = true;
    }

    protected override void OnAfterRender() => GraphicsState.Wireframe = false;

    // ------------------------------------------------------------ list upkeep

    /// <summary>Takes a creature off the list, keeping the same one selected (or the previous when it was this one);
    /// removing the selected first creature selects the new last. Creatures not on the list change nothing.</summary>
    public void Forget(SceneObject creature)
    {
        int index = dinoList.IndexOf(creature);
        if (index < 0) return;
        if (index <= dino) dino--;
        dinoList.RemoveAt(index);
        if (dino < 0) dino = dinoList.Count > 0 ? dinoList.Count - 1 : 0;
    }
}
