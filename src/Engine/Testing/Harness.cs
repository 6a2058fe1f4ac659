using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Engine.Testing;

/// <summary>
/// Drives an app headless for tests, tools and benchmarks: step frames or seconds at a fixed frame time,
/// press buttons by their bound handler, click at a canvas point, read labels, activation, the store and the log.
/// </summary>
public sealed class Harness
{
    public Harness(App app, float frameTime = 1f / 60f)
    {
        App = app;
        FrameTime = frameTime;
        app.Ads.AutoCloseInterstitials = true;
    }

    public App App { get; }

    public float FrameTime { get; set; }

    public Scene Scene => App.Scenes.Active ?? throw new InvalidOperationException("No scene is running.");

    /// <summary>Loads a scene by name and runs one frame, so it is live and its set-ups have run.</summary>
    public Harness Load(string sceneName)
    {
        App.Scenes.Load(sceneName);
        Step();
        if (Scene.Name != sceneName) throw new InvalidOperationException($"Scene \"{sceneName}\" did not load (now \"{Scene.Name}\").");
        return this;
    }

    public Harness Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Step(FrameTime);
        return this;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public Harness Seconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        return Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            App.Step(FrameTime);
        }
        return condition();
    }

    public SceneObject Object(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"No object named \"{name}\" in scene \"{Scene.Name}\".");

    public bool IsActive(string name) => Object(name).ActiveInHierarchy;

    public T Component<T>(string objectName) where T : class =>
        Object(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"\"{objectName}\" has no {typeof(T).Name}.");

    public T Script<T>() where T : class =>
        Scene.FindComponents<T>().FirstOrDefault() ?? throw new InvalidOperationException($"Scene \"{Scene.Name}\" has no {typeof(T).Name}.");

    public string Text(string labelObjectName) => Component<Label>(labelObjectName).Text;

    /// <summary>All buttons bound to the handler (active or not).</summary>
    public IEnumerable<Button> ButtonsBoundTo(string handlerName) =>
        Scene.FindComponents<Button>().Where(b => b.IsBoundTo(handlerName));

    /// <summary>Presses the visible, enabled button bound to the handler, as a player would, and runs one frame.</summary>
    public Harness Press(string handlerName, bool step = true)
    {
        var button = ButtonsBoundTo(handlerName).FirstOrDefault(b => b.CanPress)
                     ?? throw new InvalidOperationException(
                         ButtonsBoundTo(handlerName).Any()
                             ? $"The button bound to {handlerName} is hidden or disabled in \"{Scene.Name}\"."
                             : $"No button is bound to {handlerName} in \"{Scene.Name}\".");
        return ClickAt(button.Owner.GetComponent<UiRect>()?.Center ?? Vector2.Zero, button, step);
    }

    /// <summary>Clicks at a point of the reference canvas: press in one frame, release in the next.</summary>
    public Harness Click(Vector2 canvasPoint) => ClickAt(canvasPoint, null, true);

    private Harness ClickAt(Vector2 canvasPoint, Button? expected, bool step)
    {
        var screen = App.Ui.ToScreen(canvasPoint);
        if (expected is not null)
        {
            var hit = App.Ui.HitTest(Scene, canvasPoint);
            if (hit != expected)
                throw new InvalidOperationException(
                    $"The button '{expected.Owner.Name}' is covered by '{(hit as Component)?.Owner.Name ?? "nothing pressable"}' in \"{Scene.Name}\".");
        }
        App.Input.SetPointer(screen, true);
        App.Step(FrameTime);
        App.Input.SetPointer(screen, false);
        if (step) App.Step(FrameTime);
        return this;
    }

    /// <summary>Drags the pointer (touch 0) from one canvas point to another over <paramref name="frames"/> frames, then
    /// lets go in the frame after.</summary>
    public Harness Drag(Vector2 fromCanvas, Vector2 toCanvas, int frames = 10)
    {
        frames = Math.Max(1, frames);
        App.Input.SetPointer(App.Ui.ToScreen(fromCanvas), true);
        App.Step(FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            App.Input.SetPointer(App.Ui.ToScreen(Vector2.Lerp(fromCanvas, toCanvas, i / (float)frames)), true);
            App.Step(FrameTime);
        }
        App.Input.SetPointer(App.Ui.ToScreen(toCanvas), false);
        App.Step(FrameTime);
        return this;
    }

    /// <summary>Holds a key down for <paramref name="frames"/> frames, then lets it go.</summary>
    public Harness HoldKey(Input.Key key, int frames = 1)
    {
        App.Input.SetKey(key, true);
        Step(Math.Max(1, frames));
        App.Input.SetKey(key, false);
        return this;
    }

    public int Stored(string key) => App.Store.GetInt(key);

    public bool Logged(string line) => App.Log.Contains(line);
}
