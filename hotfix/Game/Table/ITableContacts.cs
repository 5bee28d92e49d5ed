namespace Halden.Game.Table;

/// <summary>What a table reports as it plays: each contact with the speed it left at (decimetres per second) and each pot.</summary>
public interface ITableContacts
{
    void BallsMet(int a, int b, float speed);

    void CushionHit(int ball, float speed);

    void Pocketed(int ball, int pocket);
}
