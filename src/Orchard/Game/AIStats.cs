namespace Orchard.Game;

/// <summary>Character statistics authored with the people; nothing in the game reads them yet.</summary>
public class AIStats
{
    public int dominance = 1;
    public float stamina = 10f;
    public float power = 10f;
    public float toughness = 5f;
    public float agression;
    public float attackSpeed = 0.5f;
    public bool territorial;
    public bool stealthy;
}
