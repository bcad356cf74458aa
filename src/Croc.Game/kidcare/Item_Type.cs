namespace Croc.Game;

/// <summary>What a care item is (the care screen's draggable toys, wash item and food).</summary>
public enum Item_Type
{
    None = 0,
    Toy = 1,
    Cake = 2,
    Bones = 3,
    Milk = 4,
    Wash = 5,
}
