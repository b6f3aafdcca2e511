/*
 * Builds a ride with bike 3 selected and compares the paint on the ridden bike and on its wreck
 * with one expected colour. The paint is recorded inside the fixture's callback, which runs after
 * the data folder is switched and before the scene loads.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Look;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>The ride's bike (cockpit and wreck) wears the paint the garage showed for it, else its stock paint.</summary>
public sealed class RidePaintTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRiddenBikeWearsItsGaragePaint(bool bought)
    {
        var green = new Color(0.2f, 0.9f, 0.3f);
        using var f = new RideFixture(() =>
        {
            GameStateManager.selectedMotorIndex = 3;
            if (bought) BikePaints.Record(3, green);
        });
        var want = bought ? green : BikePaints.Stock[3];
        // Inactive children are searched too, so a hidden painted part also has to match.
        var paints = f.Motor.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.sharedMaterial).Where(m => m?.name == "BikePaint").ToList();
        Assert.NotEmpty(paints);
        Assert.All(paints, m => Assert.Equal(want, m!.color));
        var wreck = EngineObject.FindObjectOfType<BikeWreck>()!;
        // The wreck needs only one renderer in the wanted paint, while on the bike every BikePaint
        // material is checked.
        Assert.Contains(wreck.GetComponentsInChildren<MeshRenderer>(true), r => r.sharedMaterials.Any(m => m?.name == "BikePaint" && m.color == want));
    }
}
