using System.Numerics;
using Halden.Game.Settings;
using Halden.Game.Table;
using PalluxEngine;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The shot being lined up: the predicted cue ball path to its first contact, the ghost ball there, the struck
/// ball's line (as much of them as <see cref="Guide"/> says), the called pocket's ring, and the cue stick
/// behind the cue ball, drawn back by the power.
/// </summary>
public sealed class AimGraphic : Graphic
{
    private readonly List<Vector2> _path = [];
    private Vector2 _cueBall;
    private Vector2 _direction = Vector2.UnitX;
    private float _pull;
    private Vector2? _ghost;
    private Vector2? _objectLine;
    private bool _stickShown;
    private bool _lineShown;

    private AimGuide _guide;
    private int _calledPocket = -1;

    public TableLayout Layout { get; set; } = new();

    /// <summary>How much of the prediction is drawn; the settings set it.</summary>
    public AimGuide Guide
    {
        get => _guide;
        set
        {
            if (_guide == value) return;
            _guide = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The pocket called for the eight, ringed; -1 for none.</summary>
    public int CalledPocket
    {
        get => _calledPocket;
        set
        {
            if (_calledPocket == value) return;
            _calledPocket = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sets what to draw; positions in table units.</summary>
    public void Show(Vector2 cueBall, Vector2 direction, float pull, bool line, IReadOnlyList<Vector2> path, Vector2? ghost, Vector2? objectLine)
    {
        _cueBall = cueBall;
        _direction = direction;
        _pull = pull;
        _stickShown = true;
        _lineShown = line;
        _path.Clear();
        // Copies the points, so the caller may reuse its list.
        _path.AddRange(path);
        _ghost = ghost;
        _objectLine = objectLine;
        SetVerticesDirty();
    }

    public void Hide()
    {
        if (!_stickShown) return;
        _stickShown = false;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        float s = Layout.Scale;
        float r = TableGeometry.BallRadius;
        if (_calledPocket >= 0)
        {
            Pocket pocket = TableGeometry.Pockets[_calledPocket];
            MeshShapes.Ring(mesh, Layout.ToCanvas(pocket.Hole), (pocket.HoleRadius + 0.15f) * s, 3f, TablePalette.Ghost);
        }

        if (!_stickShown) return;
        if (_lineShown && _guide != AimGuide.Off)
        {
            for (int i = 1; i < _path.Count; i++)
            {
                MeshShapes.Line(mesh, Layout.ToCanvas(_path[i - 1]), Layout.ToCanvas(_path[i]), 2f, TablePalette.AimLine, TablePalette.AimLine);
            }

            if (_ghost is Vector2 ghost)
            {
                MeshShapes.Ring(mesh, Layout.ToCanvas(ghost), r * s, 2f, TablePalette.Ghost);
                if (_objectLine is Vector2 line && _guide == AimGuide.FullPath)
                {
                    Vector2 target = ghost + Vector2.Normalize(line) * 2f * r;
                    MeshShapes.Line(mesh, Layout.ToCanvas(target), Layout.ToCanvas(target + line), 2f, TablePalette.Ghost, TablePalette.Ghost.WithAlpha(0f));
                }
            }
        }

        Vector2 back = -_direction;
        Vector2 tip = _cueBall + back * (r + 0.12f + _pull * 2.2f);
        Vector2 ferrule = tip + back * 0.25f;
        Vector2 joint = tip + back * 8f;
        Vector2 butt = tip + back * 14f;
        MeshShapes.Line(mesh, Layout.ToCanvas(tip), Layout.ToCanvas(ferrule), 0.11f * s, TablePalette.CueTip, TablePalette.CueShaft);
        MeshShapes.Line(mesh, Layout.ToCanvas(ferrule), Layout.ToCanvas(joint), 0.13f * s, TablePalette.CueShaft, TablePalette.CueShaft);
        MeshShapes.Line(mesh, Layout.ToCanvas(joint), Layout.ToCanvas(butt), 0.2f * s, TablePalette.CueButt, TablePalette.CueButt);
    }
}
