using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// In the second case the local point (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to
    /// (0, 2) and moved by (1, 0) to (1, 2).
    /// </summary>
    [Theory]
    // Parent position, rotation (degrees) and uniform scale; child local position; the child's world position.
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f, 2f, 1f, 0f, 1f, 2f)]
    [InlineData(-1f, 3f, 180f, 0.5f, 2f, 2f, -2f, 2f)]
    public void A_child_is_placed_through_its_parents_position_rotation_and_scale(
        float px, float py, float rot, float scale, float lx, float ly, float wx, float wy)
    {
        using HeadlessHost host = World.Empty();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(px, py, 0);
        parent.transform.localRotation = rot;
        parent.transform.localScale = new Vector3(scale, scale, 1);
        var child = new GameObject("child");
        // The child's local values are left as they are, so its rotation stays zero and its world
        // rotation equals the parent's.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(lx, ly, 0);

        Assert.Equal(wx, child.transform.position.X, 4);
        Assert.Equal(wy, child.transform.position.Y, 4);
        Assert.Equal(rot, child.transform.rotation, 4);

        // Setting the world position, or re-parenting with the world position kept, lands where asked.
        child.transform.position = new Vector3(5, -4, 0);
        Assert.Equal(5f, child.transform.position.X, 4);
        Assert.Equal(-4f, child.transform.position.Y, 4);
        child.transform.SetParent(null);
        // Without a parent, local and world position are the same.
        Assert.Equal(5f, child.transform.localPosition.X, 4);
        Assert.Equal(-4f, child.transform.localPosition.Y, 4);
        // The detached child is now a root of the scene beside its former parent.
        Assert.Equal(2, host.Runtime.Scenes.ActiveScene!.rootCount);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using HeadlessHost host = World.Empty();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);

        // b already hangs below a, so this would close a loop; the next line tries the shortest
        // one.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(a.transform));
    }
}
