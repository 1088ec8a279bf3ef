namespace Grimbo.Model.Dungeon;

/// <summary>A placed unit as the map sees it: what kind it is and which cell it stands on.</summary>
public interface IPlacedUnit
{
    int getUnitType();
    int getUnitID();
    int getMapX();
    int getMapY();
}

/// <summary>The player's placed units, in placement order. Trap and lich zones are drawn from them.</summary>
public interface IPlacedUnits
{
    int getNumOfPlayerUnits();
    IPlacedUnit getPlacedUnit(int i);
}

/// <summary>
/// Where the map reports the player's digging and walling for the tutorial missions.
/// The mission tracker of the player progress implements it.
/// </summary>
public interface IMissionCounter
{
    void AchieveMission(int type);
}
