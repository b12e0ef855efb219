namespace RummyNine.Game.Account;

/// <summary>One avatar on sale: name, avatar index, price in coins, unlocking level and whether it was bought.</summary>
public sealed class AvatarData
{
    public string name = "";
    public int index;
    public int price;
    public int level;
    public bool isPurchased;

    public AvatarData() { }

    public AvatarData(string name, int index, int price, int level)
    {
        this.name = name;
        this.index = index;
        this.price = price;
        this.level = level;
    }
}
