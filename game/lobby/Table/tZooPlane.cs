namespace Game;

/// <summary>The zoo pen of one animal kind: its name, upgrade costs, income and template.</summary>
public sealed class tZooPlane
{
    /// <summary>The animal kind (<see cref="eEntityType"/>).</summary>
    public uint id;

    public uint nameId;

    public uint unlockCurrencyType;

    /// <summary>Upgrade costs: reaching level L + 1 costs entry L + 1; the length sets the highest level, length - 1.</summary>
    public uint[]? unlockCurrencys;

    /// <summary>Income per visitor at each level.</summary>
    public uint[]? upgrade;

    /// <summary>Language ids: entry L describes what the upgrade from level L brings.</summary>
    public uint[]? levelDescs;

    /// <summary>The pen template's asset address.</summary>
    public string? panelRes;
}
