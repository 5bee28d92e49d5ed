/*
 * Who plays a seat; Match records Human as "human", otherwise "cpu".
 */
namespace Halden.Game.Rules;

public enum PlayerKind
{
    Human,
    Computer,
}
