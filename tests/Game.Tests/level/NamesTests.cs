using Game.Level;
using Hordekeep.GameTests.CoreTests;
using Random = Hordekeep.Engine.Random;

namespace Hordekeep.GameTests.Level;

public class NamesTests : CoreTest
{
    [Fact]
    public void Rivals_never_share_a_name_and_each_takes_one_draw()
    {
        var names = new NamesDictionary { names = { "Ava", "Bo", "Cy", "Dee" } };
        for (int seed = 1; seed <= 50; seed++)
        {
            Random.InitState(seed);
            var taken = new HashSet<string>();
            for (int i = 0; i < names.names.Count; i++) Assert.True(taken.Add(names.GetName(taken)), $"seed {seed}: a name given twice");
            // Every name taken: one is given again rather than none.
            Assert.Contains(names.GetName(taken), names.names);
            uint after = Random.NextUInt();

            // As many draws as the plain pick: the rest of a seeded run does not move.
            Random.InitState(seed);
            for (int i = 0; i <= names.names.Count; i++) names.GetName();
            Assert.Equal(Random.NextUInt(), after);
        }
        Assert.Equal("Rival", new NamesDictionary().GetName(new HashSet<string>()));
    }
}
