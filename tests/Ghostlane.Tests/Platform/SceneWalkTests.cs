using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class SceneWalkTests
{
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// root ─ a ─ a1
    ///      │   └ a2 ─ a2x
    ///      ├ b (hidden) ─ b1
    ///      └ c ─ c1 (destroyed)
    /// Every object carries one marker, named after it.
    /// </summary>
    private static Dictionary<string, SceneObject> Tree()
    {
        var objects = new Dictionary<string, SceneObject>();
        SceneObject Make(string name, string? parent)
        {
            var o = new SceneObject(name);
            if (parent != null) o.Transform.SetParent(objects[parent].Transform);
            o.AddComponent<Marker>();
            return objects[name] = o;
        }
        Make("root", null);
        Make("a", "root");
        Make("a1", "a");
        Make("a2", "a");
        Make("a2x", "a2");
        Make("b", "root");
        Make("b1", "b");
        Make("c", "root");
        Make("c1", "c");
        return objects;
    }

    private static string Names(IEnumerable<Marker> markers) => string.Join(" ", markers.Select(m => m.SceneObject.Name));

    [Theory]
    // what is asked for, what is hidden (comma-separated), include inactive, the markers found in order
    [InlineData("root", "b", false, "root a a1 a2 a2x c")]
    [InlineData("root", "b", true, "root a a1 a2 a2x b b1 c")]
    [InlineData("root", "a2", false, "root a a1 b b1 c")]
    [InlineData("a", "root", false, "")]           // below a hidden ancestor nothing counts
    [InlineData("a", "root", true, "a a1 a2 a2x")]
    [InlineData("a2", "", false, "a2 a2x")]         // a walk that starts part-way down
    [InlineData("b1", "b", false, "")]
    public void AWalkKeepsPreOrderAndSkipsHiddenBranches(string from, string hidden, bool includeInactive, string expected)
    {
        using var host = new HeadlessHost();
        var objects = Tree();
        Objects.Destroy(objects["c1"]);
        foreach (var name in hidden.Split(',', StringSplitOptions.RemoveEmptyEntries)) objects[name].SetActive(false);
        Assert.Equal(expected, Names(objects[from].GetComponentsInChildren<Marker>(includeInactive)));
    }

    [Fact]
    public void FindAllSeesWhatTheWalkFromEveryRootSees()
    {
        using var host = new HeadlessHost();
        var objects = Tree();
        var other = new SceneObject("other");
        other.AddComponent<Marker>();
        objects["a2"].SetActive(false);
        Objects.Destroy(objects["c1"]);
        Assert.Equal("root a a1 b b1 c other", Names(Objects.FindAll<Marker>()));
        // Shown again, the branch is found again, in its place.
        objects["a2"].SetActive(true);
        Assert.Equal("root a a1 a2 a2x b b1 c other", Names(Objects.FindAll<Marker>()));
    }
}
