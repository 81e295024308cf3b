using Tessara;

namespace Game;

public static partial class EntityExtensions
{
    // The tuning rows, read again whenever the global table has been loaded anew (a new run, a test).
    private static TableData<tGlobal>? _globalsFrom;
    private static double _killTargetMassDiff;
    private static int _expCtrlValue;
    private static int _massRangeDivisor;

    /// <summary>The kill margin K: <c>tGlobal</c> row 5 <c>doubleValue</c>.</summary>
    public static double KillTargetMassDiff { get { ReadGlobals(); return _killTargetMassDiff; } }

    /// <summary>The experience per step S: <c>tGlobal</c> row 7 <c>intValue</c>.</summary>
    public static int ExpCtrlValue { get { ReadGlobals(); return _expCtrlValue; } }

    /// <summary>The masses per range D: <c>tGlobal</c> row 6 <c>intValue</c>.</summary>
    public static int MassRangeDivisor { get { ReadGlobals(); return _massRangeDivisor; } }

    private static void ReadGlobals()
    {
        TableData<tGlobal>? data = Table<tGlobal>.TableData;
        if (data is not null && ReferenceEquals(data, _globalsFrom)) return;
        _globalsFrom = data;
        _killTargetMassDiff = Table<tGlobal>.FindItemByID(5)?.doubleValue ?? 0.0;
        _massRangeDivisor = Positive(6, Table<tGlobal>.FindItemByID(6)?.intValue ?? 0);
        _expCtrlValue = Positive(7, Table<tGlobal>.FindItemByID(7)?.intValue ?? 0);
    }

    /// <summary>
    /// Rows 6 and 7 divide and step the mass rule; the content build refuses values of 0 or below, and a table that
    /// holds one anyway is logged and read as 1, so no rule divides by zero or loops for ever.
    /// </summary>
    private static int Positive(uint row, int value)
    {
        if (value > 0) return value;
        ULogger.Error(0, "tGlobal row {0} must be above 0 for the mass rules, not {1}; 1 is used", row, value);
        return 1;
    }

    /// <summary>The range of a mass: ⌈m / D⌉ in single precision (masses 1 to D are range 1, D + 1 to 2D range 2, ...).</summary>
    public static int GetMassRangeValue(int mass) => (int)MathF.Ceiling(mass / (float)MassRangeDivisor);

    /// <summary>The experience that takes mass <paramref name="curMass"/> to the next mass: its range × S.</summary>
    public static int GetUpNextMassExp(int curMass) => GetMassRangeValue(curMass) * ExpCtrlValue;

    /// <summary>The mass that experience <paramref name="exp"/> gives: from 1, each next mass costs its step (at least 1).</summary>
    public static int GetExpToMass(int exp)
    {
        int mass = 1;
        while (true)
        {
            int cost = GetUpNextMassExp(mass);
            if (exp < cost) return mass;
            exp -= cost;
            mass++;
        }
    }

    /// <summary>The least experience that gives mass <paramref name="mass"/> (0 for 1 or less).</summary>
    public static int GetMassToExp(int mass)
    {
        long exp = 0;
        for (int k = 1; k < mass; k++)
        {
            exp += GetUpNextMassExp(k);
            if (exp >= int.MaxValue) return int.MaxValue;
        }
        return (int)exp;
    }

    /// <summary>The experience a hit animal with experience <paramref name="mass"/> loses and drops: S × its range, 0 for none.</summary>
    public static int GetDropExp(int mass) => mass <= 0 ? 0 : ExpCtrlValue * GetMassRangeValue(mass);

    /// <summary>The experience an attacker gains for killing an animal of mass <paramref name="mass"/>: twice its range.</summary>
    public static int GetKillExp(int mass) => 2 * GetMassRangeValue(mass);

    /// <summary>How the attacker's mass compares with the target's, against the kill margin K (differences in single precision).</summary>
    public static eMassRange GetMassRange(EntityDataComponent attackData, EntityDataComponent damageData)
    {
        float d = (float)attackData.GetProperty(eEntityProperty.MASS) - (float)damageData.GetProperty(eEntityProperty.MASS);
        double k = KillTargetMassDiff;
        if (d > k) return eMassRange.Big;
        if (d >= 0) return eMassRange.Normal;
        if (d >= -k) return eMassRange.Small;
        return eMassRange.LessThanSmall;
    }
}
