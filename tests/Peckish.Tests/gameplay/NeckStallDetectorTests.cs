/*
 * Checks that NeckStallDetector reports food left at the beak unstruck, and that its estimate of a
 * strike's length is right. The first test runs the same scene twice, once with working contacts
 * and once with the collision between head and food switched off, and calls Watch after each frame
 * as the detector needs. The second reads StrikeSeconds without running a frame.
 */
using System.Numerics;
using Peckish.Gameplay;

namespace Peckish.Tests.Gameplay;

public class NeckStallDetectorTests
{
    private const int FOOD_LAYER = 9;
    private const int HEAD_LAYER = 10;

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Detector_Reports_Food_Left_In_Reach_Only_When_The_Neck_Never_Strikes(bool neckFeelsIt, int stalls)
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        Bread bread = world.Food<Bread>("Bread", new Vector3(0f, 0.5f, 0.6f), health: 50);
        // A kinematic body is not moved by gravity or contacts, so the bread stays at the beak for
        // the whole run.
        bread.GetComponent<Perch.Physics.Rigidbody>()!.IsKinematic = true;
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");

        // A head that physics never pairs with the food: the bread sits at the beak and the neck never hears of it.
        if (!neckFeelsIt)
        {
            bread.SceneObject.Layer = FOOD_LAYER;
            player.trCh!.SceneObject.Layer = HEAD_LAYER;
            world.Physics.SetLayerCollision(FOOD_LAYER, HEAD_LAYER, false);
        }

        var detector = new NeckStallDetector(world.Engine, 0.02);
        // The wait is twice the length of one strike, rounded up to whole frames of 0.02 s, with
        // ten more frames so the result does not hang on the exact limit.
        double limit = 2.0 * detector.StrikeSeconds(player.trCh!, bread.SceneObject);
        int frames = (int)Math.Ceiling(limit / 0.02) + 10;
        for (int frame = 0; frame < frames; frame++)
        {
            world.Frames(1);
            detector.Watch();
        }

        // The contact is counted in both cases, even when physics never reports it to the neck;
        // only the stall count differs.
        Assert.Equal(1, detector.ContactsSeen);
        Assert.Equal(stalls, detector.Stalls.Count);
    }

    [Fact]
    public void Strike_Time_Is_Both_Swings_Of_Steps_Plus_One_Poses_Rounded_Up_To_Frames()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        Bread bread = world.Food<Bread>("Bread", new Vector3(0f, 0.5f, 5f));
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        // A pose of 0.025 s is 1.5 frames long here and takes 2, so two swings of five poses last
        // 20 frames, a third of a second.
        var detector = new NeckStallDetector(world.Engine, 1.0 / 60.0);

        // Four steps give five poses a swing; 0.1 s / 4 = 0.025 s a pose, two frames at 60 fps.
        Assert.Equal(2 * 5 * 2 / 60.0, detector.StrikeSeconds(player.trCh!, bread.SceneObject), 6);
    }
}
