using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Layers;

/// <summary>
/// The layer rules read from the source, with the compiler's binder: a constant, an attribute, a generic constraint
/// or a <c>nameof</c> of a higher layer is a wrong-way use as much as a call is; every file sits in a folder of a
/// layer; and the game reaches the publisher's SDK only through its services and the remote-settings manager.
/// </summary>
public sealed class SourceLayerTests
{
    private static readonly Lazy<SourceReferences> Source = new(() => new SourceReferences(SourceRoot()));

    /// <summary>Folders (relative to src/Game) whose code may use the publisher's SDK.</summary>
    private static readonly string[] SdkUsers = ["services/", "core/tuner/"];

    [Fact]
    public void The_source_is_read_whole_and_every_file_has_a_layer()
    {
        var source = Source.Value;
        Assert.True(source.Errors().Count == 0, "the source did not bind as the build does:\n" + string.Join("\n", source.Errors().Take(10)));
        var unplaced = source.Files().Where(f => LayerMap.LayerOfFile(f) is null).ToList();
        Assert.True(unplaced.Count == 0, "files in no layer's folder (add the folder to the layer map):\n" + string.Join("\n", unplaced));
    }

    [Fact]
    public void No_lower_layer_names_a_higher_one_and_only_the_services_reach_the_sdk()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (user, used, declaredIn) in Source.Value.Uses())
        {
            var from = LayerMap.LayerOfFile(user);
            if (from is null) continue;
            if (declaredIn is null)
            {
                if (SourceReferences.AssemblyOf(used) == "VarnisSdk" && !SdkUsers.Any(f => user.StartsWith(f, StringComparison.Ordinal)))
                    wrong.Add($"{user} uses the SDK's {used.ToDisplayString()}; only services/ and core/tuner/ may");
                continue;
            }
            var to = LayerMap.LayerOfFile(declaredIn);
            if (to is null || from == to || LayerMap.MayUse[from].Contains(to)) continue;
            wrong.Add($"{from} → {to}: {user} uses {used.ToDisplayString()} ({declaredIn})");
        }
        Assert.True(wrong.Count == 0, "wrong-way uses:\n" + string.Join("\n", wrong));
    }

    private static string SourceRoot() => Path.Combine(Path.GetDirectoryName(ContentFixture.ContentPath)!, "src", "Game");
}
