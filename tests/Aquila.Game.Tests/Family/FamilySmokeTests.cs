/*
 * Starts the family mode at seven chosen steps and runs each for two seconds; an exception means
 * failure.
 */
namespace Aquila.Game.Tests.Family;

public class FamilySmokeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    public void Each_step_starts(int step)
    {
        using var host = FamilyFixture.Family(step);
        host.RunSeconds(2);
    }
}
