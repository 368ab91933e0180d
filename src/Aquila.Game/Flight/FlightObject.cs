/*
 * Keeps wing sizes in metric fields and converts to the chosen unit only in the properties. Span
 * and chord determine area and aspect ratio, or the reverse, through setFromWingDimensions and
 * setWingDimensions. A size property setter changes one field alone, so one of those two must run
 * afterwards to bring the others into line. Folding through setWingPosition scales currentWingArea
 * and the sizes read from the properties, but leaves the stored full sizes as they are.
 */
namespace Aquila.Game.Flight;

/// <summary>Wing geometry of a flying body: chord, span, area, aspect ratio, weight and how far each wing is spread.</summary>
public class FlightObject : UnitConverter
{
    public enum Presets { Custom = 0, TurkeyVulture = 1, Albatross = 2 }

    public Presets _preset;
    public float _wingChord;
    public float _wingSpan;
    public float _wingArea;
    public float _aspectRatio;
    /// <summary>Descriptive only: the forces act on the physics body's own mass.</summary>
    public float _weight;
    public float currentWingArea;
    public float leftWingExposure;
    public float rightWingExposure;

    public FlightObject()
    {
        _unit = Units.Metric;
        Preset = Presets.TurkeyVulture;
        leftWingExposure = 1f;
        rightWingExposure = 1f;
        // Both exposures are 1 here, so this is the full area, 1.715 * 0.7 = 1.2005, and
        // wingsOpen() starts out true.
        currentWingArea = _wingSpan * _wingChord * 2f * 0.5f;
    }

    public Units Unit
    {
        get => _unit;
        set => _unit = value;
    }

    public Presets Preset
    {
        get => _preset;
        set
        {
            _preset = value;
            // Custom matches no case and keeps the present dimensions. Albatross gives area 3.5 *
            // 0.21875 = 0.765625 and aspect ratio 3.5 / 0.21875 = 16.
            switch (value)
            {
                case Presets.TurkeyVulture:
                    _wingChord = 0.7f;
                    _wingSpan = 1.715f;
                    _weight = 1.55f;
                    setFromWingDimensions();
                    break;
                case Presets.Albatross:
                    _wingChord = 0.21875f;
                    _wingSpan = 3.5f;
                    _weight = 11f;
                    setFromWingDimensions();
                    break;
            }
        }
    }

    /// <summary>Area and aspect ratio from chord and span.</summary>
    public void setFromWingDimensions()
    {
        // The negated tests also reject NaN, which a plain <= 0 check would let through.
        if (!(_wingChord > 0f) || !(_wingSpan > 0f))
            throw new ArgumentException("Wing Span and Wing Chord must be greator than zero");
        _wingArea = _wingChord * _wingSpan;
        _aspectRatio = _wingSpan / _wingChord;
    }

    /// <summary>Span and chord from area and aspect ratio.</summary>
    public void setWingDimensions()
    {
        if (!(_aspectRatio > 0f) || !(_wingArea > 0f))
            throw new ArgumentException("Aspect Ratio and Wing Area must be greator than zero");
        // Ratio times area is span squared, and area over ratio is chord squared: 16 and 0.765625
        // give back 3.5 and 0.21875.
        _wingSpan = MathF.Sqrt(_aspectRatio * _wingArea);
        _wingChord = MathF.Sqrt(_wingArea / _aspectRatio);
    }

    /// <summary>Spreads or folds each wing (1 = open); an exposure of exactly 0 is kept as 0.01.</summary>
    public void setWingPosition(float cleftWingExposure, float crightWingExposure)
    {
        if (cleftWingExposure == 0f) cleftWingExposure = 0.01f;
        if (crightWingExposure == 0f) crightWingExposure = 0.01f;
        // The mean exposure scales the area: one wing at 1 and the other at 0.01 leave 0.505 of
        // it.
        currentWingArea = _wingSpan * _wingChord * (cleftWingExposure + crightWingExposure) * 0.5f;
        leftWingExposure = cleftWingExposure;
        rightWingExposure = crightWingExposure;
    }

    public bool wingsOpen() => currentWingArea == _wingArea;

    public float LeftWingExposure => leftWingExposure;
    public float RightWingExposure => rightWingExposure;

    public float WingSpan
    {
        // Reading scales by the mean exposure, while the setter takes the full span, so a value
        // read with folded wings must not be written back.
        get => convert(Units.Metric, _unit, Types.Length, _wingSpan) * (leftWingExposure + rightWingExposure) * 0.5f;
        set => _wingSpan = convert(_unit, Units.Metric, Types.Length, value);
    }

    public float WingChord
    {
        get => convert(Units.Metric, _unit, Types.Length, _wingChord) * (leftWingExposure + rightWingExposure) * 0.5f;
        set => _wingChord = convert(_unit, Units.Metric, Types.Length, value);
    }

    public float WingArea
    {
        get => convert(Units.Metric, _unit, Types.Area, _wingArea) * (leftWingExposure + rightWingExposure) * 0.5f;
        set => _wingArea = convert(_unit, Units.Metric, Types.Area, value);
    }

    public float Weight
    {
        get => convert(Units.Metric, _unit, Types.Weight, _weight);
        set => _weight = convert(_unit, Units.Metric, Types.Weight, value);
    }

    public float AspectRatio
    {
        get => _aspectRatio;
        set => _aspectRatio = value;
    }

    public bool isValid(bool log)
    {
        if (_wingArea == _wingSpan * _wingChord && _wingSpan / _wingChord == _aspectRatio) return true;
        if (log) Log.Warning("*FlightBody* has invalid wing dimensions. You can fix these in the flight body settings");
        return false;
    }
}
