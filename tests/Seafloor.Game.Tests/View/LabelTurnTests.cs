/*
 * Checks that labels turn towards or along the view when something moved, and leave their
 * transform alone when nothing did. lookAt labels point their forward at the camera, while
 * LookToCamera points its sign away from the camera. Stillness is tested by comparing the
 * transform's version before and after some frames, and turning by comparing forward with the
 * expected direction. The last test compares the short facing formula with the engine's general
 * look rotation.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Tests.Toolkit;
using Seafloor.Game.Toolkit;
using Seafloor.Game.View;

namespace Seafloor.Game.Tests.View;

/// <summary>Labels turn only when they or the camera moved, and then always.</summary>
public sealed class LabelTurnTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no scene or drawing setting carries over
    /// between them.
    /// </summary>
    private readonly ToolkitFixture f = new();

    // labels turn for the picture only
    public LabelTurnTests() => f.host.Host.Drawn = true;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The ways a label's view can change: the camera moves, the label moves with its parent or by
    /// itself, or it is given another camera while everything stands still.
    /// </summary>
    public enum Mover { Camera, LabelsParent, Label, NewCamera }

    private static Vector3 Facing(Transform label, Transform cam) => Vector3.Normalize(cam.position - label.position);

    [Theory]
    [InlineData(Mover.Camera)]
    [InlineData(Mover.LabelsParent)]
    [InlineData(Mover.Label)]
    [InlineData(Mover.NewCamera)]
    public void A_label_keeps_still_while_nothing_moves_and_faces_the_camera_again_after_any_move(Mover mover)
    {
        var cam = f.Obj("Camera", new Vector3(0, 5, -10));
        cam.tag = "MainCamera";
        var stand = f.Obj("Stand", new Vector3(2, 0, 0));
        var label = f.Add<lookAt>("Label", stand.transform);
        f.Frames(2);
        Assert.True(Vector3.Distance(Facing(label.transform, cam.transform), label.transform.forward) < 1e-4f);

        // An unchanged version shows that nothing was written. Comparing rotations would not,
        // since writing the same rotation again looks equal.
        int v = label.transform.version;
        f.Frames(10);
        Assert.Equal(v, label.transform.version);

        var target = cam.transform;
        switch (mover)
        {
            case Mover.Camera: cam.transform.position = new Vector3(-8, 3, 4); break;
            case Mover.LabelsParent: stand.transform.position = new Vector3(5, 1, 6); break;
            case Mover.Label: label.transform.localPosition = new Vector3(0, 0, 9); break;
            // Neither the label nor the first camera moves here, so a check on positions alone,
            // without noticing the changed reference, would leave the label facing the old one.
            case Mover.NewCamera:
                target = f.Obj("Other", new Vector3(10, 0, 0)).transform;
                label.cam = target;
                break;
        }
        f.Frames(1);
        Assert.True(Vector3.Distance(Facing(label.transform, target), label.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Undrawn_labels_stay_as_built_and_face_the_camera_from_the_first_drawn_frame()
    {
        var cam = f.Obj("Camera", new Vector3(0, 5, -10));
        cam.tag = "MainCamera";
        var stand = f.Obj("Stand", new Vector3(2, 0, 0));
        var label = f.Add<lookAt>("Label", stand.transform);
        // Has to come before the first frame, because the constructor switched drawing on and one
        // drawn frame would turn the label.
        f.host.Host.Drawn = false;
        f.Frames(2);
        // Moved while undrawn, so the first drawn frame must use the camera's present place and
        // not the one it was built with.
        cam.transform.position = new Vector3(-8, 3, 4);
        f.Frames(2);
        Assert.Equal(Quaternion.Identity, label.transform.rotation);

        f.host.Host.Drawn = true;
        f.Frames(1);
        Assert.True(Vector3.Distance(Facing(label.transform, cam.transform), label.transform.forward) < 1e-4f);
    }

    [Fact]
    public void A_toolkit_label_follows_its_camera_and_a_moved_parent_but_writes_nothing_while_still()
    {
        // LookToCamera gets its camera through the current level, so manager, level and rig must
        // be linked before the first frame.
        var levels = f.Add<Seafloor.Game.Shell.LevelManager>("Levels");
        var level = f.Add<Seafloor.Game.Shell.LevelProperties>("Level");
        var rig = f.Add<MtCameraSys>("Rig");
        rig.transform.position = new Vector3(0, 10, -10);
        level.cameraMain = rig;
        levels.ThisLevel = level;
        var stand = f.Obj("Stand", Vector3.Zero);
        var look = f.Add<LookToCamera>("Label");
        look.myTransform = f.Obj("Sign", Vector3.Zero, stand.transform).transform;
        f.Frames(2);
        int v = look.myTransform.version;
        f.Frames(5);
        Assert.Equal(v, look.myTransform.version);

        // Only the parent moves. The sign is now at (10, 10, -10) and the rig at (0, 10, -10), so
        // the direction from camera to sign is (1, 0, 0).
        stand.transform.position = new Vector3(10, 10, -10);
        f.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), look.myTransform.forward) < 1e-4f);

        // Now only the camera moves, to 10 units behind the sign on z, which gives (0, 0, 1).
        rig.transform.position = new Vector3(10, 10, -20);
        f.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), look.myTransform.forward) < 1e-4f);
    }

    /// <summary>
    /// The rows include straight up and straight down, where the direction is parallel to the up
    /// vector and a cross product of the two gives no sideways axis. Others lie close to straight
    /// back or straight up. None has zero length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 2f, 0.5f)]
    [InlineData(0.2f, -7f, -4f)]
    [InlineData(-1f, 0f, -1e-3f)]
    [InlineData(1e-3f, 50f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f)]
    public void The_quick_facing_turn_is_the_general_look_rotation(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var quick = lookAt.Facing(dir);
        var general = Seafloor.Engine.Maths.MathX.LookRotation(dir, Seafloor.Engine.Maths.MathX.Up);
        Assert.True(MathF.Abs(quick.Length() - 1f) < 1e-5f);
        // the same rotation, whichever sign each form picks
        Assert.True(MathF.Abs(Quaternion.Dot(quick, general)) > 1f - 1e-5f, $"{quick} against {general}");
    }
}
