namespace Forecourt.Engine.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)] // progress over a zero total time
    [InlineData(float.NaN, 0f)]              // nothing over a zero total time
    public void Fill_amount_is_clamped_to_0_1(float value, float expected)
    {
        var image = new Image { FillAmount = value };
        Assert.Equal(expected, image.FillAmount);
    }
}
