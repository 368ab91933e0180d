/*
 * Checks the wing dimensions of FlightObject and the unit conversion behind its properties. The
 * underscored fields hold metric values, while properties such as WingSpan read and write in the
 * chosen unit. Span, chord, area and aspect ratio depend on one another, so several tests set a
 * field directly and then see whether the recalculating methods accept, reject or derive the rest.
 */
using Aquila.Game.Flight;
using static Aquila.Game.Flight.UnitConverter;

namespace Aquila.Game.Tests.Flight;

public class WingGeometryTests
{
    [Fact]
    public void A_fresh_body_has_turkey_vulture_wings_fully_open()
    {
        var f = new FlightObject();
        Assert.Equal(FlightObject.Presets.TurkeyVulture, f.Preset);
        Assert.Equal(1.2005f, f._wingArea, 5);
        Assert.Equal(2.45f, f._aspectRatio, 5);
        Assert.Equal(f._wingArea, f.currentWingArea);
        Assert.True(f.wingsOpen());
        Assert.True(f.isValid(false));
        Assert.Equal(1.55f, f.Weight);
    }

    [Theory]
    [InlineData(FlightObject.Presets.Albatross, 0.765625f, 16f, 11f)]
    [InlineData(FlightObject.Presets.TurkeyVulture, 1.2005f, 2.45f, 1.55f)]
    public void Presets_load_their_dimensions(FlightObject.Presets preset, float area, float aspect, float weight)
    {
        // Starting from the albatross makes the vulture case a real change, since a fresh body
        // already has the vulture preset.
        var f = new FlightObject { Preset = FlightObject.Presets.Albatross };
        f.Preset = preset;
        Assert.Equal(area, f._wingArea, 5);
        Assert.Equal(aspect, f._aspectRatio, 4);
        Assert.Equal(weight, f._weight);
    }

    [Fact]
    public void Custom_changes_only_the_stored_preset()
    {
        var f = new FlightObject { Preset = FlightObject.Presets.Albatross };
        f.Preset = FlightObject.Presets.Custom;
        Assert.Equal(FlightObject.Presets.Custom, f.Preset);
        Assert.Equal(0.765625f, f._wingArea, 5);
    }

    [Fact]
    public void Folding_keeps_a_sliver_of_wing_and_reopening_restores_it_exactly()
    {
        var f = new FlightObject();
        // Zero exposure is raised to 0.01 on both sides, so the area becomes 1.2005 × 0.01 =
        // 0.012005 and never reaches zero.
        f.setWingPosition(0, 0);
        Assert.Equal((0.01f, 0.01f), (f.LeftWingExposure, f.RightWingExposure));
        Assert.Equal(f._wingArea * 0.01f, f.currentWingArea, 6);
        Assert.False(f.wingsOpen());
        // An uneven pose comes in between to show that full exposure does not depend on the pose
        // before it.
        f.setWingPosition(0.3f, 0.7f);
        f.setWingPosition(1, 1);
        Assert.True(f.wingsOpen());
    }

    [Fact]
    public void Imperial_readings_and_writes_convert_through_the_tables()
    {
        var f = new FlightObject { Unit = Units.Imperial };
        // The vulture span is the square root of 1.2005 × 2.45, which is 1.715 m, or 5.627 ft.
        Assert.Equal(5.627f, f.WingSpan, 3);
        Assert.Equal(("Feet", "FT"), (f.getLengthType(false), f.getLengthType(true)));
        Assert.Equal(12.922f, f.WingArea, 3);
        Assert.Equal("Square Feet", f.getAreaType(false));
        Assert.Equal(3.417f, f.Weight, 3);
        Assert.Equal("Pounds", f.getWeightType(false));
        // Writing goes the other way: 3.28084 ft is stored as 1 m.
        f.WingSpan = 3.28084f;
        Assert.Equal(1.0f, f._wingSpan, 5);
        Assert.Equal("MPH", f.getLongDistanceType(true));
        Assert.Equal("LBf", f.getForceType(true));
    }

    [Theory]
    [InlineData(Types.Length)]
    [InlineData(Types.Area)]
    [InlineData(Types.Weight)]
    [InlineData(Types.Force)]
    [InlineData(Types.ShortDistance)]
    [InlineData(Types.LongDistance)]
    public void Metric_to_metric_is_unchanged_and_imperial_round_trips(Types type)
    {
        var c = new UnitConverter();
        Assert.Equal(12.345f, c.convert(Units.Metric, Units.Metric, type, 12.345f));
        // The inner call converts to imperial and the outer one back; three decimals leave room
        // for float rounding, while metric to metric must match exactly.
        Assert.Equal(12.345f, c.convert(Units.Imperial, Units.Metric, type, c.convert(Units.Metric, Units.Imperial, type, 12.345f)), 3);
    }

    [Fact]
    public void Non_positive_dimensions_raise_the_error_and_change_nothing()
    {
        // Setting the field directly leaves the old area in place, so the unchanged 1.2005 shows
        // that the check comes before any write.
        var f = new FlightObject { _wingChord = 0 };
        var e = Assert.Throws<ArgumentException>(f.setFromWingDimensions);
        Assert.Equal("Wing Span and Wing Chord must be greator than zero", e.Message);
        Assert.Equal(1.2005f, f._wingArea, 5);
        // NaN compares false with everything, so a plain test for "zero or less" would let it
        // through.
        f._aspectRatio = float.NaN;
        Assert.Equal("Aspect Ratio and Wing Area must be greator than zero", Assert.Throws<ArgumentException>(f.setWingDimensions).Message);
        f._aspectRatio = 4;
        f._wingArea = 1;
        // Span is √(4 × 1) = 2 and chord is 1 / 2 = 0.5.
        f.setWingDimensions();
        Assert.Equal((2f, 0.5f), (f._wingSpan, f._wingChord));
        // An aspect ratio of 3 contradicts the vulture's span and area, which give 2.45.
        Assert.False(new FlightObject { _aspectRatio = 3 }.isValid(false));
    }
}
