/*
 * Assembles everything one match needs on screen and returns a holder through which callers reach
 * the parts. Build runs strictly downwards: the table canvas and its graphics, the single
 * TableLayout they share, the Lua world, then the local director and its overlay panels. At the
 * end one of two directors is begun, the local one or an OnlineDirector that is given the same
 * graphics, layout and rules. Each director is fully wired before its Begin, so new parts it
 * depends on belong above that call.
 */
using System.Numerics;
using Halden.Game.Audio;
using Halden.Game.Hud;
using Halden.Game.Menu;
using Halden.Game.Online;
using Halden.Game.Scripting;
using Halden.ScreenLog;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>Builds the table scene in the ambient world: canvas, table, balls, aim, controls, HUD, console, the Lua match flow and the director.</summary>
public sealed class TableScene
{
    public const string SceneName = "Table";
    public const string CanvasName = "TableCanvas";
    public const string OverlayName = "MatchOverlay";

    /// <summary>Above the table, below the log console.</summary>
    public const int OverlayOrder = 10;

    /// <summary>
    /// Private, so Build is the one way in and an instance exists only once the whole scene has
    /// been wired.
    /// </summary>
    private TableScene(Canvas canvas, MatchDirector director, MatchHud hud, TableScreenshots? screenshots, OnlineDirector? online, TableFitter fitter)
    {
        Online = online;
        Fitter = fitter;
        Canvas = canvas;
        Director = director;
        Hud = hud;
        Screenshots = screenshots;
    }

    /// <summary>
    /// Build assigns the director's Pause and End before it constructs this object, which is what
    /// the null-forgiving operators here rely on.
    /// </summary>
    public PauseMenu Pause => Director.Pause!;

    public EndPanel End => Director.End!;

    public Canvas Canvas { get; }

    /// <summary>Keeps the layout fitted to the window; its <see cref="TableFitter.Layout"/> is the one every part draws with.</summary>
    public TableFitter Fitter { get; }

    /// <summary>The aim graphic, whose <see cref="AimGraphic.Guide"/> the settings set.</summary>
    public AimGraphic Aim => Director.Aim!;

    public MatchDirector Director { get; }

    public MatchHud Hud { get; }

    /// <summary>The online match, with <c>--online</c> (the local director then stays idle).</summary>
    public OnlineDirector? Online { get; }

    /// <summary>
    /// Null unless the options ask for a headless run.
    /// </summary>
    public TableScreenshots? Screenshots { get; }

    /// <param name="options">What the command line and settings chose.</param>
    /// <param name="flow">The menus and replay library; without it the pause and end menus have no way out but quitting.</param>
    public static TableScene Build(GameOptions options, IGameFlow? flow = null)
    {
        // An event system that is already current is reused, so a second Build does not add
        // another.
        if (EventSystem.Current is null) new SceneObject("EventSystem").Add<EventSystem>();
        BallIcons.Install();

        var root = new SceneObject(CanvasName) { Layer = Layers.UI };
        Canvas canvas = root.Add<Canvas>();
        CanvasScaler scaler = root.Add<CanvasScaler>();
        // Same 1280 by 720 that a parameterless TableLayout starts from, so scaler and layout
        // agree before the first fit.
        scaler.ReferenceResolution = new Vector2(TableLayout.ReferenceWidth, TableLayout.ReferenceHeight);
        scaler.MatchWidthOrHeight = 0.5f;

        SceneObject tableObject = Node("Table", root);
        TableGraphic table = tableObject.Add<TableGraphic>();
        table.RectTransform.FillParent();
        table.RaycastTarget = false;
        BallLayer balls = Stretched<BallLayer>("Balls", root);

        AimGraphic aim = Stretched<AimGraphic>("Aim", root);
        ControlsGraphic controls = Stretched<ControlsGraphic>("Controls", root);
        MatchHud hud = Node("Hud", root).Add<MatchHud>();
        RectTransform.Of(hud.Owner).FillParent();

        // One instance is shared by reference between the four graphics, the fitter and both
        // directors. Fit changes it in place; giving any of them a copy would leave that part
        // drawing or aiming with an old scale and centre.
        var layout = new TableLayout();
        table.Layout = balls.Layout = aim.Layout = controls.Layout = layout;
        TableFitter fitter = root.Add<TableFitter>();
        fitter.Layout = layout;
        fitter.Scaler = scaler;
        fitter.Hud = hud;
        fitter.Graphics.AddRange([table, balls, aim, controls]);
        // Comes after the layout, scaler, HUD and graphics list are set, since those are what the
        // fitter works on.
        fitter.Refit();

        SceneObject directorObject = Node("Director", root);
        // Rules and Announce are filled in by GameLua.StartMain, so the lines below count on the
        // main script having run by the time Start returns.
        GameLua lua = directorObject.Add<LuaWorldHost>().Start();
        MatchDirector director = directorObject.Add<MatchDirector>();
        director.Options = options;
        director.Rules = lua.Rules;
        director.Announce = lua.Announce;
        director.TableRect = table.RectTransform;
        director.Layout = layout;
        director.Balls = balls;
        director.Aim = aim;
        director.Controls = controls;
        director.Hud = hud;
        director.Sounds = directorObject.Add<MatchSounds>();
        director.Flow = flow;

        Canvas overlay = MenuStyle.CreateCanvas(OverlayName, OverlayOrder);
        director.Pause = MenuStyle.Node("Pause", overlay.Owner).Add<PauseMenu>();
        director.Pause.Flow = flow;
        director.End = MenuStyle.Node("End", overlay.Owner).Add<EndPanel>();
        director.End.Flow = flow;
        // The viewer bar's status line carries its own key help, so the HUD's help line is blanked
        // to avoid showing two.
        if (options.Viewer)
        {
            director.Viewer = MenuStyle.Node("Viewer", overlay.Owner).Add<ViewerBar>();
            hud.HelpLine.Text = "";
        }

        TableScreenshots? screenshots = options.Headless ? root.Add<TableScreenshots>() : null;
        if (screenshots is not null) screenshots.Hud = hud;

        // An existing log panel is kept along with its command handler; the handler set here only
        // echoes the command to the log.
        if (ScreenLogPanel.Instance is null)
        {
            ScreenLogBuilder.Create(canvas);
            ScreenLogPanel.InitScreenLog(command => LogStream.Log("console: " + command));
        }

        // Either option is enough: with Host set and Online null an OnlineDirector is still made.
        // The local director stays wired in that case, because Pause, End and Aim read through it,
        // but its Begin is not called.
        OnlineDirector? online = options.Online is null && options.Host is null ? null : directorObject.Add<OnlineDirector>();
        if (online is null)
        {
            director.Begin();
        }
        else
        {
            online.Options = options;
            online.Rules = lua.Rules;
            online.TableRect = table.RectTransform;
            online.Layout = layout;
            online.Balls = balls;
            online.Hud = hud;
            online.Aim = aim;
            online.Controls = controls;
            online.Flow = flow;
            online.Begin();
        }

        // Both canvases are laid out after Begin, so whatever it changed is included before the
        // caller gets the scene.
        canvas.UpdateLayout();
        overlay.UpdateLayout();
        return new TableScene(canvas, director, hud, screenshots, online, fitter);
    }

    /// <summary>
    /// Fills the parent and opts out of raycasts, so a graphic covering the whole canvas does not
    /// catch the pointer.
    /// </summary>
    private static T Stretched<T>(string name, SceneObject parent) where T : Graphic, new()
    {
        T graphic = Node(name, parent).Add<T>();
        graphic.RectTransform.FillParent();
        graphic.RaycastTarget = false;
        return graphic;
    }

    private static SceneObject Node(string name, SceneObject parent) => new(name, parent) { Layer = Layers.UI };
}
