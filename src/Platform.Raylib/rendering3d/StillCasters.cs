using System.Runtime.InteropServices;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Which shadow casters the still map holds: the depths of casters that have stood in the same
/// place for a while, drawn once and reused while the sun's view of them stays the same. Casters
/// are told apart by what is drawn (mesh and world placement), never by who they are, so whatever
/// moves, appears or goes away is seen without being told: a caster that moves is a new placement
/// and is drawn every frame until it settles again; a placement of the still map that is missing
/// from a frame (moved, hidden, destroyed) or a change of the sun's view means the map is drawn
/// again. Since a depth map keeps the nearest depth, drawing the other casters over a copy of it
/// gives the same map as drawing them all.
/// </summary>
internal sealed class StillCasters
{
    /// <summary>Frames a placement must be seen in a row before it is drawn into the still map.</summary>
    public const int FramesToSettle = 2;

    // Settled casters outside the map are drawn every frame until there are enough of them to be
    // worth drawing the whole map again for: this many, or an eighth of the map's casters.
    private const int FewestToRedraw = 16;

    private readonly Dictionary<CasterPlacement, Entry> _placements = [];
    private ShadowView _view;
    private int _frame;
    private int _inMap, _inMapSeen, _seen, _settledOutside;
    private bool _mapDrawn;

    /// <summary>Placements the still map holds (after the last <see cref="EndFrame"/>).</summary>
    public int Count => _inMap;

    /// <summary>Starts a frame seen from <paramref name="view"/>; a different view than the map's makes the map stale.</summary>
    public void BeginFrame(in ShadowView view)
    {
        _frame++;
        _inMapSeen = _seen = _settledOutside = 0;
        if (view == _view) return;
        _view = view;
        _mapDrawn = false;
    }

    /// <summary>Notes one caster of this frame; says whether the still map holds it or it has settled outside it.</summary>
    public CasterState Note(in CasterPlacement caster)
    {
        ref Entry entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_placements, caster, out bool known);
        if (!known) entry.Since = _frame;
        if (entry.LastSeen != _frame)
        {
            entry.LastSeen = _frame;
            _seen++;
            if (entry.InMap) _inMapSeen++;
            else if (Settled(entry)) _settledOutside++;
        }
        return entry.InMap ? CasterState.InMap : Settled(entry) ? CasterState.Settled : CasterState.Moving;
    }

    /// <summary>
    /// Ends the frame's notes. True when the still map must be drawn again, before this frame's
    /// shadow pass, with every caster noted <see cref="CasterState.InMap"/> or <see cref="CasterState.Settled"/>;
    /// from then on those are the map's.
    /// </summary>
    public bool EndFrame()
    {
        bool complete = _mapDrawn && _inMapSeen == _inMap;
        bool redraw = !complete || _settledOutside >= Math.Max(FewestToRedraw, _inMap / 8);
        if (_seen < _placements.Count) ForgetUnseen();
        if (!redraw) return false;
        _inMap = 0;
        foreach (CasterPlacement placement in _placements.Keys)
        {
            ref Entry entry = ref CollectionsMarshal.GetValueRefOrNullRef(_placements, placement);
            entry.InMap = Settled(entry);
            if (entry.InMap) _inMap++;
        }
        _mapDrawn = true;
        return true;
    }

    private bool Settled(in Entry entry) => _frame - entry.Since >= FramesToSettle;

    private void ForgetUnseen()
    {
        foreach (var (placement, entry) in _placements)
            if (entry.LastSeen != _frame) _placements.Remove(placement);
    }

    private struct Entry
    {
        public int Since, LastSeen;
        public bool InMap;
    }
}
