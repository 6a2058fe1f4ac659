using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Replays;

/// <summary>
/// The ghost of a level: a see-through bus that drives the level's best run (or, with "ParGhost" = 1, the autopilot's
/// par run for the bus) on the run's own clock, from the bus's first move, and a read-out of how far ahead or behind
/// the player is at the last checkpoint or coin passed. The ghost is only a picture: no rigid body, no collider, no
/// script on it, never tagged "Player" and in none of the level's bus lists, so nothing in the level can find, touch
/// or be touched by it. "GhostOff" = 1 leaves it out.
/// </summary>
public sealed class GhostRun : Script
{
    public RunRecorder recorder = null!;
    public LevelId level;
    /// <summary>The garage index of the bus driven (which par run to show).</summary>
    public Func<int> busIndex = () => 0;
    /// <summary>The read-out's chip and its two lines.</summary>
    public SceneObject chip = null!;
    public Label caption = null!;
    public Label gap = null!;

    private Task<ReplayLoad>? _bestLoad, _parLoad;
    private Replay? _shown;
    private ReplayBus? _bus;
    private int _seenEvents;
    private bool _off, _par, _making;

    /// <summary>The record of the level's ghost file (its best run), once read; null when there is none or it was refused.</summary>
    public ReplayHeader? Best { get; private set; }

    /// <summary>Whether the ghost file has been looked for (<see cref="Best"/> is known).</summary>
    public bool BestChecked { get; private set; }

    /// <summary>The run the ghost drives, once loaded.</summary>
    public Replay? Shown => _shown;

    /// <summary>The ghost's model, once there is one.</summary>
    public SceneObject? Model => _bus?.Root;

    /// <summary>Seconds the player is behind the ghost at the last checkpoint or coin (negative: ahead), or NaN before any.</summary>
    public float Gap { get; private set; } = float.NaN;

    protected override void OnFirstFrame()
    {
        _off = Store.GetInt(ReplayKeys.GhostOff) == 1;
        _par = Store.GetInt(ReplayKeys.ParGhost) == 1;
        chip.SetActive(false);
        if (_off) return;
        var store = App.Replays();
        _bestLoad = store.LoadAsync(ReplayStore.GhostName(level));
        if (_par) _parLoad = store.LoadAsync(ReplayStore.ParName(level, busIndex()));
    }

    protected override void OnFrame()
    {
        if (_off) return;
        if (_bestLoad is { IsCompleted: true } best)
        {
            _bestLoad = null;
            Best = best.IsCompletedSuccessfully ? best.Result.Replay?.Header : null;
            BestChecked = true;
            if (!_par && best.IsCompletedSuccessfully && best.Result.Replay is { } r) Show(r, "GHOST · BEST " + State.LevelRecords.Format(r.Header.Tenths));
        }
        if (_parLoad is { IsCompleted: true } par)
        {
            _parLoad = null;
            if (par.IsCompletedSuccessfully && par.Result.Replay is { } r) Show(r, ParTitle(r));
            else if (par.IsCompletedSuccessfully && par.Result.Missing && App.Services.Get<ParRunMaker>() is { } maker)
            {
                // No par run for this level and bus yet: the autopilot drives one (elsewhere) and it joins the run
                // when it is ready, at the place it has reached by then.
                int bus = busIndex();
                var store = App.Replays();
                var id = level;
                string? file = id.IsMine && Menus.MyLevelsList.Chosen is { } chosen && chosen.Hash == id.Own && App.Options().LevelsFolder is { } folder
                    ? Path.Combine(folder, chosen.FileName)
                    : null;
                var made = maker.Make(id, bus, file);
                _parLoad = made.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is { } bytes ? store.KeepPar(id, bus, bytes) : default,
                    CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
                _making = true;
                chip.SetActive(true);
                caption.Text = "PAR GHOST";
                gap.Text = "on its way…";
            }
            else if (_making)
            {
                _making = false;
                caption.Text = "PAR GHOST";
                gap.Text = "not to be had";
            }
        }
        if (_shown is null || _bus is null) return;

        var frame = _shown.Sample(recorder.Seconds);
        _bus.Pose(frame);
        // Clear when apart, faint when the two buses overlap, so the player's own bus stays easy to read.
        var driven = recorder.bus();
        if (driven is not null)
        {
            float d = Vector3.Distance(driven.Transform.Position, frame.Position);
            _bus.Fade(Math.Clamp((d - 3f) / 9f, 0.25f, 1f));
        }
        if (recorder.EventCount != _seenEvents) ReadGap();
    }

    private static string ParTitle(Replay r) => "PAR GHOST · " + State.LevelRecords.Format(r.Header.Tenths);

    private void Show(Replay replay, string title)
    {
        _making = false;
        _shown = replay;
        _bus = new ReplayBus(Scene, replay.Header.Bus, "Ghost", ghost: true);
        _bus.Pose(replay.Sample(0f));
        chip.SetActive(true);
        caption.Text = title;
        gap.Text = "–";
        gap.Color = Palette.Text;
    }

    /// <summary>At a new checkpoint or coin of the player's, the same one of the ghost's run: the gap between the two times.</summary>
    private void ReadGap()
    {
        var mine = recorder.Events;
        for (int i = _seenEvents; i < mine.Count; i++)
        {
            var e = mine[i];
            if (e.Kind is not (ReplayEventKind.Checkpoint or ReplayEventKind.Coin)) continue;
            int ordinal = 0;
            for (int j = 0; j < i; j++) if (Same(mine[j], e)) ordinal++;
            int found = 0;
            foreach (var g in _shown!.Events)
            {
                if (!Same(g, e)) continue;
                if (found++ < ordinal) continue;
                Gap = e.Step * RunRecorder.StepSeconds - _shown.TimeOf(g.Step);
                gap.Text = GapText(Gap);
                gap.Color = Gap <= 0f ? Palette.Go : Palette.Stop;
                break;
            }
        }
        _seenEvents = mine.Count;
    }

    private static readonly Dictionary<int, string> GapTexts = new();

    /// <summary>"−1.4 s" ahead, "+0.8 s" behind; each text made once (a read-out that changes at every coin must not make
    /// garbage every time).</summary>
    public static string GapText(float seconds)
    {
        int tenths = (int)MathF.Round(Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, -5999.9f, 5999.9f) * 10f);
        lock (GapTexts)
        {
            if (!GapTexts.TryGetValue(tenths, out var text))
            {
                text = (tenths <= 0 ? "−" : "+") + (Math.Abs(tenths) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
                if (GapTexts.Count < 4096) GapTexts[tenths] = text;
            }
            return text;
        }
    }

    /// <summary>A checkpoint matches the same checkpoint; a coin matches any coin (the n-th coin the n-th).</summary>
    private static bool Same(in ReplayEvent a, in ReplayEvent b) =>
        a.Kind == b.Kind && (a.Kind != ReplayEventKind.Checkpoint || a.Value == b.Value);
}
