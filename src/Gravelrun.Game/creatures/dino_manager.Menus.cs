/*
 * Draws the menus and the on-screen display of the creature manager and applies clicks in the same
 * pass. OnGui is the entry: it draws the top bar, then the tab picked in the toolbar if the cursor
 * is free, then the need bars, frame rate and notices. The tabs work on shared fields, chiefly
 * dino, the index of the selected creature in dinoList, and addDinoTab, which holds the stage of
 * the spawn dialog. Since a click can change the selection or empty the list halfway through,
 * Selected is read again afterwards. The drawing colour is global, so code that tints has to be
 * followed by a return to white.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Services;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

public sealed partial class dino_manager
{
    public const string NothingFoundText = "Nothing to eat or drink found...";
    public const string ExtensionNoticeText = "AI and IK features require 'Quarn Script Extension Asset' ";
    public const string SelectHintText = "Press any key to select this dino ";

    /// <summary>
    /// The position of a tab is its number in the switch in OnGui, so both have to be reordered
    /// together.
    /// </summary>
    static readonly string[] ToolbarTabs = { "File", "Dinosaurs", "Options", "Help" };

    /// <summary>The species catalogue, one column per volume; a button works when a template of that name exists.</summary>
    public static readonly string[] Volumes = { "Vol. I", "Vol. II", "Vol. III", "Vol. IV", "Vol. V" };

    /// <summary>
    /// Row n belongs to Volumes[n] and VolumeX[n]; a new row needs an entry in all three.
    /// TemplateIndex compares names exactly, so a spelling that differs from the template's leaves
    /// the button grey.
    /// </summary>
    public static readonly string[][] Species =
    {
        new[] { "Ankylosaurus", "Brachiosaurus", "Compsognathus", "Dilophosaurus", "Dimetrodon", "Oviraptor", "Parasaurolophus",
            "Pteranodon", "Spinosaurus", "Stegosaurus", "Triceratops", "Tyrannosaurus Rex", "Velociraptor" },
        new[] { "Argentinosaurus", "Baryonyx", "Carnotaurus", "Dimorphodon", "Gallimimus", "Iguanodon", "Kentrosaurus",
            "Ouranosaurus", "Pachycephalosaurus", "Protoceratops", "Quetzalcoatlus", "Styracosaurus", "Troodon" },
        new[] { "Acrocanthosaurus", "Allosaurus", "Amargasaurus", "Apatosaurus", "Archaeopteryx", "Ceratosaurus", "Corythosaurus",
            "Ornithocheirus", "Pachyrhinosaurus", "Postosuchus", "Proganochelys", "Therizinosaurus", "Titanoboa" },
        new[] { "Ammonite", "Anomalocaris", "Archelon", "Dunkleosteus", "Giant Orthocone", "Helicoprion", "Ichthyosaur",
            "Leedsichthys", "Megalodon", "Mosasaurus", "Onchopristis", "Sarcosuchus", "Styxosaurus" },
        new[] { "Arthropleura", "Coelacanth", "Cynognathus", "Diplocaulus", "Euphoberia", "Koolasuchus", "Meganeuropsis",
            "Megazostrodon", "Nephila Jurassica", "Palaeocharinus", "Proceratocephala", "Pulmonoscorpius", "Stethacanthus" },
    };

    /// <summary>
    /// Left edges of the catalogue columns. Columns are 140 wide and start 145 apart, which leaves
    /// a gap of 5.
    /// </summary>
    static readonly float[] VolumeX = { 25f, 170f, 315f, 460f, 605f };

    // Sheet parts, origin bottom left: four icons in a 2 × 2 grid; the bottom-left tenth is a flat white fill.
    static readonly Rect HealthIcon = new(0f, 0.5f, 0.5f, 0.5f), FoodIcon = new(0.5f, 0.5f, 0.5f, 0.5f);
    static readonly Rect WaterIcon = new(0.5f, 0f, 0.5f, 0.5f), FatigueIcon = new(0f, 0f, 0.5f, 0.5f);
    static readonly Rect FlatFill = new(0f, 0f, 0.1f, 0.1f);
    static readonly Color Cyan = new(0f, 1f, 1f);

    /// <summary>
    /// Built once, as the panel asks for them on each pass. The counts 3 and 16 recur in
    /// CreaturePanel's range checks and wrap-around and in Spawn's random choice, so a new skin
    /// means changing all of these.
    /// </summary>
    static readonly string[] BodySkinLabels = MakeLabels("Body Skin : ", 3, i => ((skinselect)i).ToString());
    static readonly string[] EyesSkinLabels = MakeLabels("Eyes Skin : ", 16, i => ((eyesselect)i).ToString());

    static string[] MakeLabels(string prefix, int count, Func<int, string> name)
    {
        var a = new string[count];
        for (int k = 0; k < count; k++) a[k] = prefix + name(k);
        return a;
    }

    GuiStyle? _large;
    /// <summary>
    /// Holds one string per whole number from 0 to 999; higher rates still show but build a new
    /// string each time.
    /// </summary>
    readonly CountLabels _fpsLabel = new("Fps : ");
    readonly NumberLabel _scaleLabel = new("Scale : "), _speedLabel = new("Animation Speed : "), _healthLabel = new("Health : ");
    readonly NumberLabel _foodLabel = new("Food : "), _waterLabel = new("Water : "), _fatigueLabel = new("Fatigue : ");
    readonly NumberLabel _armorLabel = new("Armor : "), _damageLabel = new("Damage : ");
    string _titleText = "";
    /// <summary>
    /// No index or count is -1, so the first call to Title sees a difference and builds the text.
    /// </summary>
    int _titleDino = -1, _titleCount = -1;
    string? _titleName;
    string _aiText = "";
    string? _aiBehavior;
    string _newText = "";
    int _newIndex = -1;

    protected override void OnGui()
    {
        var large = _large ??= new GuiStyle(ImmediateGui.Skin.Box) { FontSize = 16 };
        float W = GameInput.ScreenWidth, H = GameInput.ScreenHeight;
        var sel = Selected;

        if (ShowGUI) TopBar(sel, W, large);

        // A locked cursor means the mouse is steering, so the toolbar and tabs are left out; the
        // top bar, need bars and notices are still drawn.
        if (GameInput.CursorLocked) GameInput.CursorVisible = false;
        else
        {
            GameInput.CursorVisible = true;
            // Supplies the backdrop for the toolbar only when the top bar, which normally draws
            // it, is switched off.
            if (!ShowGUI) ImmediateGui.Box(new Rect(0f, 0f, W, 50f));
            ImmediateGui.Color = Color.Yellow;
            toolBarTab = ImmediateGui.Toolbar(new Rect(0f, 30f, W, 20f), toolBarTab, ToolbarTabs);
            ImmediateGui.Color = Color.White;
            switch (toolBarTab)
            {
                case 0: FileTab(W, H, large); break;
                // A false result ends the whole pass, so need bars, frame rate and notices are
                // left out until the next one. This follows the deletion of the last creature or a
                // step back in the spawn dialog.
                case 1: if (!DinosaursTab(W, H, large)) return; break;
                case 2: OptionsTab(W, H, large); break;
                case 3: HelpTab(W, H, large); break;
            }
        }

        // Read again because the Dinosaurs tab may have deleted, added or switched creatures since
        // the start of the pass.
        sel = Selected;
        if (sel != null && ShowGUI && CameraMode == 1) NeedsDisplay(sel, W, H);
        ImmediateGui.Color = Color.White;
        // The cast drops the fraction, so 59.9 shows as 59, and a rate that wavers within one
        // number reuses its label.
        if (ShowFPS) ImmediateGui.Label(new Rect(W - 60f, 1f, 55f, 20f), _fpsLabel.For((int)fps));
        Notices(W, H, large);
    }

    void TopBar(shared? sel, float W, GuiStyle large)
    {
        var bar = new Rect(0f, 0f, W, 50f);
        // A zero point stands for no creature under the pointer. The hint takes precedence over
        // the name and camera buttons.
        if (onscreenhit.Point != Vector3.Zero) ImmediateGui.Box(bar, SelectHintText, large);
        else if (sel != null && CameraMode != 0)
        {
            ImmediateGui.Box(bar, sel.Owner.Name);
            ModeButtons(W, CameraMode, interactiveFree: true);
        }
        else
        {
            ImmediateGui.Box(bar, (string?)null, large);
            // Camera mode is 0 here, so Free is highlighted already and a click on it is ignored;
            // the other two buttons still work.
            if (sel != null) ModeButtons(W, 0, interactiveFree: false);
        }
        ImmediateGui.Color = Color.White;
    }

    /// <summary>
    /// The highlight follows the value passed in, not CameraMode, so a click shows its new colour
    /// from the next pass. At a width of 1600 the step is 100: buttons are 96 wide and start at 0,
    /// 150 and 300.
    /// </summary>
    void ModeButtons(float W, int current, bool interactiveFree)
    {
        float step = W * 0.0625f, width = step - 4f;
        ImmediateGui.Color = current == 0 ? Color.Green : Color.Yellow;
        if (ImmediateGui.Button(new Rect(0f, 5f, width, 20f), "Free") && interactiveFree) CameraMode = 0;
        ImmediateGui.Color = current == 1 ? Color.Green : Color.Yellow;
        if (ImmediateGui.Button(new Rect(step * 1.5f, 5f, width, 20f), "Follow")) CameraMode = 1;
        ImmediateGui.Color = current == 2 ? Color.Green : Color.Yellow;
        if (ImmediateGui.Button(new Rect(step * 3f, 5f, width, 20f), "POV")) CameraMode = 2;
    }

    void FileTab(float W, float H, GuiStyle large)
    {
        ImmediateGui.Box(new Rect(W / 4f, H / 4f, W / 2f, H / 2f), (string?)null, large);
        if (ImmediateGui.Button(new Rect(W / 2f - 60f, H / 2f - 35f, 120f, 30f), "Reset")) Scenes.Load(0);
        if (ImmediateGui.Button(new Rect(W / 2f - 60f, H / 2f + 5f, 120f, 30f), "Quit")) App.Quit();
    }

    void OptionsTab(float W, float H, GuiStyle large)
    {
        ImmediateGui.Box(new Rect(W / 4f, H / 4f, W / 2f, H / 2f), "Options", large);
        // scroll1 is also the scroll position of the creature panel, so scrolling in one tab
        // carries over to the other. The fixed content size brings up scrolling on small windows.
        scroll1 = ImmediateGui.BeginScrollView(new Rect(W / 4f, H / 4f + 20f, W / 2f, H / 2f - 20f), scroll1, new Rect(0f, 0f, 640f, 260f));
        ImmediateGui.Box(new Rect(20f, 20f, 150f, 220f), "Screen", large);
        bool full = App.IsFullScreen;
        // Full screen is switched by a call and not by assigning a value, so the call is made only
        // when the toggle's answer differs from the present state. Without the comparison the
        // screen would flip on each pass.
        if (ImmediateGui.Toggle(new Rect(25f, 60f, 140f, 20f), full, " Fullscreen") != full) App.ToggleFullScreen();
        Wireframe = ImmediateGui.Toggle(new Rect(25f, 100f, 140f, 20f), Wireframe, " Wireframe");
        ShowFPS = ImmediateGui.Toggle(new Rect(25f, 140f, 140f, 20f), ShowFPS, " Show Fps");
        ShowGUI = ImmediateGui.Toggle(new Rect(25f, 180f, 140f, 20f), ShowGUI, " Show GUI");
        ImmediateGui.Box(new Rect(245f, 20f, 150f, 220f), "Controls", large);
        InvertYAxis = ImmediateGui.Toggle(new Rect(250f, 60f, 140f, 20f), InvertYAxis, " Invert Y Axe");
        ImmediateGui.Label(new Rect(250f, 100f, 140f, 20f), "Sensivity");
        sensivity = ImmediateGui.HorizontalSlider(new Rect(250f, 120f, 140f, 20f), sensivity, 0.1f, 10f);
        ImmediateGui.Box(new Rect(470f, 20f, 150f, 220f), "Dinosaurs", large);
        UseIK = ImmediateGui.Toggle(new Rect(475f, 60f, 140f, 20f), UseIK, " Use IK");
        UseRaycast = ImmediateGui.Toggle(new Rect(475f, 100f, 140f, 20f), UseRaycast, " Use Raycast");
        RealtimeGame = ImmediateGui.Toggle(new Rect(475f, 140f, 140f, 20f), RealtimeGame, " Realtime Game");
        ImmediateGui.EndScrollView();
    }

    void HelpTab(float W, float H, GuiStyle large)
    {
        var r = new Rect(0f, 50f, W, H - 50f);
        ImmediateGui.Box(r, "Controls", large);
        if (helpscreen != null) ImmediateGui.DrawTexture(r, helpscreen, GuiScaleMode.ScaleToFit);
    }

    /// <summary>The creature panel and the spawn dialog; false when this pass of the menus must end here.</summary>
    bool DinosaursTab(float W, float H, GuiStyle large)
    {
        // Shared layout: c is the height where the panel ends and the spawn dialog begins, w the
        // width of the controls, and a a third of the panel, so three buttons fill its W / 4.
        float c = H * 0.75f, w = W * 0.22f, a = W / 12f;
        var sel = Selected;
        // The panel's box goes under its buttons, so they are not dimmed by it.
        if (sel != null) ImmediateGui.Box(new Rect(0f, 50f, W / 4f, c - 50f), Title(sel), large);
        if (sel != null)
        {
            // Wraps around: with four creatures, going back from 0 selects 3. The list cannot be
            // empty here, as a creature is selected.
            if (ImmediateGui.Button(new Rect(0f, 75f, a, 20f), "<<")) dino = dino > 0 ? dino - 1 : dinoList.Count - 1;
            if (ImmediateGui.Button(new Rect(a, 75f, a, 20f), "Delete"))
            {
                // Kept in a local because Forget may change both the list and the index. Forget
                // comes before Destroy, so the manager lets go of the object while it still
                // exists.
                var gone = dinoList[dino];
                Forget(gone);
                Objects.Destroy(gone);
                // With nothing left to select, the remaining buttons would work on an empty list,
                // so the pass stops here.
                if (dinoList.Count == 0) return false;
            }
            if (ImmediateGui.Button(new Rect(2f * a, 75f, a, 20f), ">>")) dino = dino < dinoList.Count - 1 ? dino + 1 : 0;
            sel = Selected;
        }
        if (sel != null) CreaturePanel(sel, W, c, w, large);
        else ImmediateGui.Box(new Rect(0f, 50f, W / 4f, c - 50f), "None", large);

        return SpawnDialog(W, H, c, w, large);
    }

    void CreaturePanel(shared sel, float W, float c, float w, GuiStyle large)
    {
        scroll1 = ImmediateGui.BeginScrollView(new Rect(0f, 110f, W / 4f, c - 120f), scroll1, new Rect(0f, 0f, W / 4f - 20f, 400f));
        const float x = 18f;

        ImmediateGui.Box(new Rect(x, 0f, w, 25f));
        // SetAI is called only on a real change; otherwise it would run on each pass while the
        // panel is open.
        bool ai = ImmediateGui.Toggle(new Rect(x, 0f, w, 25f), sel.AI, AiText(sel));
        if (ai != sel.AI) sel.SetAI(ai);

        // Each click moves on one skin: 0, 1, 2, then 0 again. A value outside the labelled range
        // is shown as a plain number, and one above it returns to 0 on the next click.
        int body = (int)sel.BodySkin;
        if (ImmediateGui.Button(new Rect(x, 30f, w, 25f), body is >= 0 and < 3 ? BodySkinLabels[body] : "Body Skin : " + body))
            sel.SetBodySkin(body >= 2 ? 0 : body + 1);
        int eyes = (int)sel.EyesSkin;
        if (ImmediateGui.Button(new Rect(x, 60f, w, 25f), eyes is >= 0 and < 16 ? EyesSkinLabels[eyes] : "Eyes Skin : " + eyes))
            sel.SetEyesSkin(eyes >= 15 ? 0 : eyes + 1);

        // Read once so that label, slider and comparison use the same number. The scale goes out
        // by message name, so renaming the SetScale method would break this without a compile
        // error. A slider value of 0.337 is sent as 0.34.
        float xs = sel.XScale;
        ImmediateGui.Box(new Rect(x, 90f, w, 25f), _scaleLabel.For(xs));
        float s = ImmediateGui.HorizontalSlider(new Rect(x, 110f, w, 25f), xs, 0.1f, 1f);
        // Written only when the slider moved, with at most two decimals.
        if (s != xs) sel.Owner.SendMessage("SetScale", roundHalfEven(s * 100f) / 100f);

        // Only the label is rounded: 1.2345 reads 1.23 while the stored speed keeps its digits.
        ImmediateGui.Box(new Rect(x, 125f, w, 25f), _speedLabel.For(MathF.Round(sel.AnimSpeed, 2)));
        sel.AnimSpeed = ImmediateGui.HorizontalSlider(new Rect(x, 145f, w, 25f), sel.AnimSpeed, 0f, 2f);
        ImmediateGui.Box(new Rect(x, 160f, w, 25f), _healthLabel.For(sel.Health));
        // Health and the needs below are written back on each pass, moved or not. The value is
        // read in the same statement, so changes made by the simulation between passes are kept.
        sel.Health = ImmediateGui.HorizontalSlider(new Rect(x, 180f, w, 25f), sel.Health, 0f, 100f);
        ImmediateGui.Box(new Rect(x, 200f, w, 20f), _foodLabel.For(sel.Food));
        sel.Food = ImmediateGui.HorizontalSlider(new Rect(x, 220f, w, 20f), sel.Food, 0f, 100f);
        ImmediateGui.Box(new Rect(x, 240f, w, 20f), _waterLabel.For(sel.Water));
        sel.Water = ImmediateGui.HorizontalSlider(new Rect(x, 260f, w, 20f), sel.Water, 0f, 100f);
        ImmediateGui.Box(new Rect(x, 280f, w, 20f), _fatigueLabel.For(sel.Fatigue));
        sel.Fatigue = ImmediateGui.HorizontalSlider(new Rect(x, 300f, w, 20f), sel.Fatigue, 0f, 100f);
        ImmediateGui.Box(new Rect(x, 320f, w, 20f), _armorLabel.For(sel.Armor));
        sel.Armor = ImmediateGui.HorizontalSlider(new Rect(x, 340f, w, 20f), sel.Armor, 0f, 100f);
        ImmediateGui.Box(new Rect(x, 360f, w, 20f), _damageLabel.For(sel.Damage));
        sel.Damage = ImmediateGui.HorizontalSlider(new Rect(x, 380f, w, 20f), sel.Damage, 0f, 100f);
        ImmediateGui.EndScrollView();
    }

    /// <summary>
    /// Rebuilds the text when the index, the count or the name object changes. Names are compared
    /// by reference, which costs nothing per pass; an equal name in a new string merely causes one
    /// extra build. Numbering starts at zero, so the first of four reads [0/3].
    /// </summary>
    string Title(shared sel)
    {
        string name = sel.Owner.Name;
        if (dino != _titleDino || dinoList.Count != _titleCount || !ReferenceEquals(name, _titleName))
        {
            _titleDino = dino;
            _titleCount = dinoList.Count;
            _titleName = name;
            _titleText = " [" + NumberLabel.Format(dino) + "/" + NumberLabel.Format(dinoList.Count - 1) + "] " + name;
        }
        return _titleText;
    }

    string AiText(shared sel)
    {
        if (!ReferenceEquals(sel.behavior, _aiBehavior))
        {
            _aiBehavior = sel.behavior;
            _aiText = " Use AI  : " + sel.behavior;
        }
        return _aiText;
    }

    /// <summary>
    /// addDinoTab holds the stage: -2 or less is closed, -1 shows the catalogue, and 0 or more is
    /// the index of the chosen template. The header button moves between stages and is drawn first,
    /// under a box that carries its caption. False is returned only when the user leaves a chosen
    /// template.
    /// </summary>
    bool SpawnDialog(float W, float H, float c, float w, GuiStyle large)
    {
        bool header = ImmediateGui.Button(new Rect(0f, c, W / 4f, 25f), "");
        var box = new Rect(0f, c, W / 4f, H / 4f);
        if (addDinoTab <= -2)
        {
            if (header) addDinoTab = -1;
            ImmediateGui.Box(box, "New dino, Select specie", large);
        }
        else if (addDinoTab == -1)
        {
            if (header) addDinoTab = -2;
            ImmediateGui.Box(box, "Cancel", large);
            ImmediateGui.Box(new Rect(W / 4f, H / 4f, W * 0.6f, H / 2f), "Select a specie", large);
            scroll2 = ImmediateGui.BeginScrollView(new Rect(W / 4f, H / 4f + 25f, W * 0.6f, H / 2f - 25f), scroll2, new Rect(0f, 0f, 740f, 290f));
            for (int col = 0; col < Volumes.Length; col++)
            {
                ImmediateGui.Color = Color.Yellow;
                ImmediateGui.Box(new Rect(VolumeX[col], 0f, 140f, 25f), Volumes[col], large);
                ImmediateGui.Color = Color.White;
                var names = Species[col];
                // Rows are 20 high and start at 30. The thirteenth name ends at 290, the height of
                // the scrolled area, so a longer column needs a taller one.
                for (int k = 0; k < names.Length; k++) CheckCollection(names[k], new Rect(VolumeX[col], 30f + 20f * k, 140f, 20f));
            }
            ImmediateGui.EndScrollView();
        }
        else
        {
            if (header)
            {
                addDinoTab = -1;
                return false;
            }
            // The template list may have shrunk or lost an entry since the choice was made. The
            // dialog then goes back to the catalogue, and the pass continues because nothing else
            // depends on the template.
            if (addDinoTab >= CollectionList.Count || CollectionList[addDinoTab] == null) { addDinoTab = -1; return true; }
            var template = CollectionList[addDinoTab];
            if (addDinoTab != _newIndex) { _newIndex = addDinoTab; _newText = "New : " + template.Name; }
            ImmediateGui.Box(box, _newText, large);
            ImmediateGui.Box(new Rect(18f, c + 30f, w, 25f));
            spawnAI = ImmediateGui.Toggle(new Rect(18f, c + 30f, w, 25f), spawnAI, " Use AI");
            ImmediateGui.Box(new Rect(18f, c + 60f, w, 25f));
            spawnRnd = ImmediateGui.Toggle(new Rect(18f, c + 60f, w, 25f), spawnRnd, "Randomize skins and size");
            if (ImmediateGui.Button(new Rect(W * 0.09f, H - 30f, 60f, 30f), "Spawn")) Spawn(template);
        }
        return true;
    }

    /// <summary>One catalogue button: white and working when a template of that name exists, grey and inert otherwise.</summary>
    public void CheckCollection(string Specie, Rect rect)
    {
        int index = TemplateIndex(Specie);
        if (index >= 0)
        {
            if (ImmediateGui.Button(rect, Specie)) addDinoTab = index;
        }
        else
        {
            ImmediateGui.Color = Color.Grey;
            // The result is dropped, which makes the button inert. White is restored straight
            // after so that the next name is not drawn grey.
            ImmediateGui.Button(rect, Specie);
            ImmediateGui.Color = Color.White;
        }
    }

    /// <summary>
    /// Gives the first match, so of two templates with the same name only the earlier can be
    /// picked. Empty entries are skipped.
    /// </summary>
    int TemplateIndex(string name)
    {
        for (int k = 0; k < CollectionList.Count; k++)
            if (CollectionList[k] != null && CollectionList[k].Name == name) return k;
        return -1;
    }

    /// <summary>A copy of the template ten metres in front of the camera, named like it, appended and selected.</summary>
    public SceneObject Spawn(SceneObject template)
    {
        var p = Placement;
        var copy = Objects.Instantiate(template, p.Position + p.Forward * 10f, Quaternion.Identity);
        // The name is set explicitly so that the title and top bar show the template's name,
        // whatever the copy was called on creation.
        copy.Name = template.Name;
        var creature = copy.GetComponent<shared>();
        if (creature != null && (spawnRnd || spawnAI))
        {
            // Runs if either option is ticked. With only random looks chosen the copy's AI is
            // switched off; with neither, it keeps the setting of the template.
            creature.AI = spawnAI;
            if (spawnRnd)
            {
                creature.SetBodySkin(randomInt(0, 3));
                creature.SetEyesSkin(randomInt(0, 16));
                creature.SetScale(randomFloat(0.25f, 0.75f));
            }
        }
        dinoList.Add(copy);
        // Appending first makes the last index the new creature: with three already present, dino
        // becomes 3.
        dino = dinoList.Count - 1;
        return copy;
    }

    void NeedsDisplay(shared sel, float W, float H)
    {
        float s = W / 48f, bar = H / 100f;
        NeedRow(new Vector2(W / 4f, H / 1.1f), HealthIcon, new Vector2(W / 3.5f, H / 1.09f), Color.Green, sel.Health, s, bar, W);
        NeedRow(new Vector2(W / 2f, H / 1.1f), FoodIcon, new Vector2(W / 1.85f, H / 1.09f), Color.Yellow, sel.Food, s, bar, W);
        NeedRow(new Vector2(W / 2f, H / 1.05f), WaterIcon, new Vector2(W / 1.85f, H / 1.04f), Cyan, sel.Water, s, bar, W);
        NeedRow(new Vector2(W / 4f, H / 1.05f), FatigueIcon, new Vector2(W / 3.5f, H / 1.04f), Color.Grey, sel.Fatigue, s, bar, W);
    }

    /// <summary>
    /// Leaves the colour set to the last tint, which OnGui resets after the rows are done. The
    /// black strip is the full length; the fill is drawn over it from the same left edge.
    /// </summary>
    void NeedRow(Vector2 icon, Rect part, Vector2 barAt, Color tint, float value, float s, float barHeight, float W)
    {
        ImmediateGui.Color = Color.White;
        ImmediateGui.DrawTextureWithTexCoords(new Rect(icon.X, icon.Y, s, s), icons, part, true);
        ImmediateGui.Color = Color.Black;
        ImmediateGui.DrawTextureWithTexCoords(new Rect(barAt.X, barAt.Y, 0.2f * W, barHeight), icons, FlatFill, false);
        // A value of 100 fills the strip exactly, as 0.002 times 100 is its 0.2 of the width. On a
        // 1000 wide screen 50 gives 100 of 200. Zero or less draws no fill.
        float length = 0.002f * W * value;
        if (length > 0f)
        {
            ImmediateGui.Color = tint;
            ImmediateGui.DrawTextureWithTexCoords(new Rect(barAt.X, barAt.Y, length, barHeight), icons, FlatFill, false);
        }
    }

    void Notices(float W, float H, GuiStyle large)
    {
        if (message == 0) return;
        // Counts passes and not time, so a notice stays for 512 passes and lasts longer at a low
        // frame rate. This h is a field and separate from the height H.
        h++;
        if (message == 2) ImmediateGui.Box(new Rect(W / 2f - 200f, H / 2f, 400f, 25f), ExtensionNoticeText, large);
        else if (message == 1) ImmediateGui.Box(new Rect(W / 2f - 120f, H / 2f, 240f, 25f), NothingFoundText, large);
        if (h >= 512)
        {
            message = 0;
            h = 0;
        }
    }
}
