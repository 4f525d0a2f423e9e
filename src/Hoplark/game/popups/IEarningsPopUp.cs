/// <summary>What the while-away check needs of the earnings pop-up: its configuration with the coins.</summary>
public interface IEarningsPopUp
{
    void Configure(int amountToGive);
}
