/*
 * Looks up a conversion function and its factor in parallel tables, with the unit system as row
 * and the quantity kind as column. getConv goes from metric to the given unit, setConv goes back,
 * and convert chains the two through metric. The enum values are the indexes, so a new unit or
 * kind needs an entry in every table at the same position. The unit field only picks the row for
 * name lookups that are given no unit.
 */
namespace Aquila.Game.Flight;

/// <summary>
/// Converts flight quantities between metric and imperial units and names their units. Values are
/// kept in metric; conversion happens only through the unit-aware accessors.
/// </summary>
public class UnitConverter
{
    public enum Units { Metric = 0, Imperial = 1 }

    /// <summary>Quantity kinds. ShortDistance is a vertical speed and LongDistance an air speed.</summary>
    public enum Types { Length = 0, Area = 1, Weight = 2, Force = 3, ShortDistance = 4, LongDistance = 5 }

    /// <summary>
    /// The factor is passed even to functions that ignore it, so the tables can mix identity and
    /// scaling entries behind one call.
    /// </summary>
    public delegate float Conversion(float value, float formula);

    public static readonly string[][] names =
    [
        ["Meters", "Square Meters", "Kilograms", "Newtons", "Meters/Second", "Kilometers/Hour"],
        ["Feet", "Square Feet", "Pounds", "Force Pounds", "Feet/Second", "Miles/Hour"],
    ];

    public static readonly string[][] abbreviations =
    [
        ["M", "M^2", "KG", "N", "MPS", "KPH"],
        ["FT", "FT^2", "LB", "LBf", "FPS", "MPH"],
    ];

    /// <summary>
    /// Each factor is the number of target units in one metric unit: 10 metres give 10 * 3.28084 =
    /// 32.8084 feet, and 100 km/h give 62.1371 mph. No factor may be zero, since
    /// linearSetConversion divides by it.
    /// </summary>
    public static readonly float[][] formulas =
    [
        [1.0f, 1.0f, 1.0f, 1.0f, 1.0f, 1.0f],
        [3.28084f, 10.764f, 2.20462f, 0.22481f, 3.28084f, 0.621371f],
    ];

    /// <summary>Metric value to the given unit.</summary>
    public static readonly Conversion[][] getConversions =
    [
        [reflexive, reflexive, reflexive, reflexive, reflexive, reflexive],
        [linearGetConversion, linearGetConversion, linearGetConversion, linearGetConversion, linearGetConversion, linearGetConversion],
    ];

    /// <summary>Value in the given unit to metric.</summary>
    public static readonly Conversion[][] setConversions =
    [
        [reflexive, reflexive, reflexive, reflexive, reflexive, reflexive],
        [linearSetConversion, linearSetConversion, linearSetConversion, linearSetConversion, linearSetConversion, linearSetConversion],
    ];

    protected Units _unit = Units.Metric;

    public UnitConverter() { }

    public UnitConverter(Units unit) => _unit = unit;

    public static float linearGetConversion(float value, float formula) => value * formula;
    public static float linearSetConversion(float value, float formula) => value / formula;
    public static float reflexive(float v, float formula) => v;

    public float getConv(Units theUnit, Types theType, float theValue) =>
        getConversions[(int)theUnit][(int)theType](theValue, formulas[(int)theUnit][(int)theType]);

    public float setConv(Units theUnit, Types theType, float theValue) =>
        setConversions[(int)theUnit][(int)theType](theValue, formulas[(int)theUnit][(int)theType]);

    /// <summary>
    /// Going from 10 feet to metric, setConv gives 10 / 3.28084, about 3.048, and getConv returns
    /// it unchanged. Imperial to imperial still divides and multiplies, so the last digit may
    /// round.
    /// </summary>
    public float convert(Units fromUnit, Units toUnit, Types theType, float theValue) =>
        getConv(toUnit, theType, setConv(fromUnit, theType, theValue));

    public string getTypeName(Units theUnit, Types theType, bool abrev) =>
        abrev ? abbreviations[(int)theUnit][(int)theType] : names[(int)theUnit][(int)theType];

    public string getTypeName(Types thetype, bool abrev) => getTypeName(_unit, thetype, abrev);
    public string getLengthType(bool abrev) => getTypeName(Types.Length, abrev);
    public string getAreaType(bool abrev) => getTypeName(Types.Area, abrev);
    public string getWeightType(bool abrev) => getTypeName(Types.Weight, abrev);
    public string getForceType(bool abrev) => getTypeName(Types.Force, abrev);
    public string getShortDistanceType(bool abrev) => getTypeName(Types.ShortDistance, abrev);
    public string getLongDistanceType(bool abrev) => getTypeName(Types.LongDistance, abrev);
}
