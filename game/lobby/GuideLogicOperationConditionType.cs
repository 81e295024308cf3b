namespace Game;

/// <summary>The kinds of condition a tutorial drag step can wait for.</summary>
public enum GuideLogicOperationConditionType
{
    Let = 0,
    Never = 1,
}
