using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// The lock covers of a level list answer a click: the cover gives a small shake and the list says what opens it
/// ("Finish level 4 first"; the levels still to come say "Coming soon") for a few seconds, in place of its legend.
/// </summary>
public sealed class LockedTiles : Script
{
    public const float ShakeSeconds = 0.4f;
    public const float MessageSeconds = 2.5f;

    /// <summary>The covers, by the number of the level each covers (entries for open levels are left empty).</summary>
    public SceneObject?[] covers = Array.Empty<SceneObject?>();
    /// <summary>What each cover says when clicked, by the same number.</summary>
    public string[] messages = Array.Empty<string>();
    public Label message = null!;
    public SceneObject legend = null!;

    private SceneObject? _shaking;
    private Vector3 _rest;
    private double _shakeStart;
    private double _messageUntil;

    /// <summary>The cover over level <paramref name="number"/> was clicked.</summary>
    public void Tap(int number)
    {
        if (number < 0 || number >= covers.Length || covers[number] is not { } cover) return;
        StopShake();
        _shaking = cover;
        _rest = cover.Transform.LocalPosition;
        _shakeStart = Clock.RealTime;
        message.Text = number < messages.Length ? messages[number] : "";
        message.Owner.SetActive(true);
        legend.SetActive(false);
        _messageUntil = Clock.RealTime + MessageSeconds;
    }

    protected override void OnFrame()
    {
        if (_shaking is not null)
        {
            float t = (float)(Clock.RealTime - _shakeStart);
            if (t >= ShakeSeconds) StopShake();
            else _shaking.Transform.LocalPosition = _rest + new Vector3(MathF.Sin(t * 55f) * 12f * (1f - t / ShakeSeconds), 0f, 0f);
        }
        if (message.Owner.ActiveSelf && Clock.RealTime >= _messageUntil)
        {
            message.Owner.SetActive(false);
            legend.SetActive(true);
        }
    }

    private void StopShake()
    {
        if (_shaking is null) return;
        _shaking.Transform.LocalPosition = _rest;
        _shaking = null;
    }
}
