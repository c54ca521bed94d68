using Ragline.Platform.Rendering;

namespace Ragline.Tests.Platform;

public class RecentGroupsTests
{
    [Fact]
    public void TheGroupShownLongestAgoGoesWhenOneMoreIsShown()
    {
        var groups = new RecentGroups(3);
        // the menu's fight on group 0, then matches on 3, 4, 3 again and 1
        Assert.Null(groups.Use(0));
        Assert.Null(groups.Use(3));
        Assert.Null(groups.Use(4));
        Assert.Null(groups.Use(3));
        Assert.Equal(0, groups.Use(1));
        Assert.Equal(new[] { 1, 3, 4 }, groups.Kept);
        // shown again, a group is the latest and outlives the others
        Assert.Null(groups.Use(4));
        Assert.Equal(3, groups.Use(0));
        Assert.Equal(new[] { 0, 4, 1 }, groups.Kept);
    }

    [Fact]
    public void ShowingTheSameGroupAgainLetsNothingGo()
    {
        var groups = new RecentGroups(1);
        Assert.Null(groups.Use(2));
        Assert.Null(groups.Use(2));
        Assert.Equal(2, groups.Use(5));
        Assert.Equal(new[] { 5 }, groups.Kept);
    }
}
