/*
 * Checks the matrix ProceduralMotion.World gives for an animator by applying it to world points
 * and measuring how far they move. Each case builds one object with a single looping state,
 * advances the runtime, then holds the displacement to limits picked by the state's name.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ProceduralMotionTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts from a reset runtime.
    /// </summary>
    public ProceduralMotionTests() => Runtime.Reset();

    static Animator Animated(string state, float length, Vector3 position, float yaw)
    {
        var go = new GameObject("Miner");
        go.transform.position = position;
        go.transform.rotation = QuaternionUtil.Euler(new Vector3(0, yaw, 0));
        var a = go.AddComponent<Animator>();
        a.states.Add(new AnimatorState { name = state, length = length, loop = true });
        a.defaultState = state;
        a.Play(state);
        return a;
    }

    // The motion happens in the model's own frame, wherever it stands and whichever way it faces:
    // a running model rises along its own up, a digging one leans along its own forward.
    [Theory]
    [InlineData("Run", 0f)]
    [InlineData("Run", 90f)]
    [InlineData("Dig", 0f)]
    [InlineData("Dig", -90f)]
    [InlineData("Idle", 45f)]
    public void Motion_follows_the_models_own_frame(string state, float yaw)
    {
        var a = Animated(state, 1f, new Vector3(10, 0, 5), yaw);
        Runtime.Run(15, 1f / 60f); // a quarter of the clip
        var m = ProceduralMotion.World(a);
        var root = a.transform.position;
        var head = root + new Vector3(0, 1.2f, 0);
        // The matrix acts on world points, so the displacement is the moved head minus the head
        // itself.
        var moved = Vector3.Transform(head, m) - head;
        var fwd = a.transform.forward;
        switch (state)
        {
            case "Run":
                Assert.True(moved.Y > 0.05f, $"no bob: {moved}");
                Assert.True(new Vector2(moved.X, moved.Z).Length() < 1e-3f, $"the bob slides sideways: {moved}");
                break;
            case "Dig":
                Assert.True(Vector3.Dot(moved, fwd) > 0.1f, $"the swing does not lean forward: {moved}");
                // The point 0.4 above the root must stay put while the head, 0.8 higher, leans by
                // more than 0.1: a turn about that point passes, a plain shift of the model does
                // not.
                Assert.True(Vector3.Distance(Vector3.Transform(root + new Vector3(0, 0.4f, 0), m), root + new Vector3(0, 0.4f, 0)) < 1e-3f, "the swing's pivot moved");
                break;
            default:
                Assert.True(moved.Length() < 0.05f, $"idle moves too far: {moved}");
                Assert.True(Vector3.Distance(Vector3.Transform(root, m), root) < 1e-3f, "idle moves the feet");
                break;
        }
    }
}
