using System.Collections;
using System.Globalization;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// What both loading overlays do: once the overlay is shown, wait a moment, build the scene named in
/// <see cref="SceneName"/> in the background, show how far it has got, and let it take over as soon as it is ready.
/// <see cref="Loading1"/> shows the progress on a slider, <see cref="Loadingg"/> on an image fill.
/// </summary>
public abstract class LoadingScreen : Script
{

    /// <summary>"0 %" … "100 %", made once so the label never builds a string while the bar moves.</summary>
    private static readonly string[] PercentTexts = MakePercentTexts();

    public string SceneName = "";
    public Label precentage_lbl = null!;

    private float progress;
    private int _shownPercent = -1;
    private bool _failed;

    /// <summary>Raised when the scene could not be loaded (it is not in the build, or building it failed); the
    /// overlay has closed by then, and the screen behind it should become usable again.</summary>
    public event Action? LoadFailed;

    /// <summary>The last normalised progress shown, 0 to 1.</summary>
    public float ShownProgress => progress;

    /// <summary>Scaled seconds between the overlay opening and the load starting.</summary>
    protected abstract float StartDelay { get; }

    /// <summary>Shows the normalised progress (0 to 1) on the bar.</summary>
    protected abstract void ShowBar(float p);

    protected override void OnFirstFrame() => BeginDelay();

    protected override void OnActivationChanged(bool active)
    {
        base.OnActivationChanged(active);
        // After a failed load the overlay closed itself; opening it again tries again.
        if (active && _failed && Scene.IsLive)
        {
            _failed = false;
            BeginDelay();
        }
    }

    private void BeginDelay()
    {
        Scenes.BackgroundPriority = LoadingPriority.High;
        CallLater(nameof(LoadingEnable), StartDelay);
    }

    private void LoadingEnable()
    {
        StartRoutine(AsynchronousLoad());
        CancelCalls();
    }

    private IEnumerator AsynchronousLoad()
    {
        yield return null;
        var operation = Scenes.LoadInBackground(SceneName);
        if (operation is null)
        {
            // The engine has already said which name it could not find.
            GiveUp();
            yield break;
        }
        operation.AllowActivation = false;
        while (true)
        {
            if (operation.IsDone) yield break;
            if (operation.Failed)
            {
                // The scene could not be built and will never take over. Letting it "activate" hands it back to the
                // scene loader, which reports what went wrong and forgets it.
                operation.AllowActivation = true;
                GiveUp();
                yield break;
            }
            float reported = operation.Progress;
            float p = Math.Clamp(reported / SceneLoad.HeldProgress, 0f, 1f);
            if (float.IsNaN(p)) p = 0f;
            progress = p;
            float scaled = p * 100f;
            int percent = (int)MathF.Round(scaled, MidpointRounding.ToEven);
            if (percent != _shownPercent || !ReferenceEquals(precentage_lbl.Text, PercentTexts[percent]))
            {
                _shownPercent = percent;
                precentage_lbl.Text = PercentTexts[percent];
            }
            ShowBar(p);
            if (reported == SceneLoad.HeldProgress)
            {
                operation.AllowActivation = true;
                Scenes.ReleaseUnusedAssets();
            }
            yield return null;
        }
    }

    private void GiveUp()
    {
        _failed = true;
        Owner.SetActive(false);
        LoadFailed?.Invoke();
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return texts;
    }
}
