using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Services.Ads;

namespace Gravelrun.Game.legacy_car;

/// <summary>On the older car: hitting an obstacle named "engel" starts the level again, with a full-screen ad.</summary>
public class gameOver : Behaviour
{
    public const string ObstacleName = "engel";
    [NonSerialized] bool _hit;

    protected override void OnStart() => FullScreenAdNetwork.LoadAd();

    protected override void OnCollisionEnter(Collision collision)
    {
        // Several contacts in one step would ask for the reload and the ad several times.
        if (_hit || collision.Object.Name != ObstacleName) return;
        _hit = true;
        Scenes.Load(Scenes.ActiveIndex);
        FullScreenAdNetwork.ShowAdAndExit();
    }
}
