namespace Velmora;

public partial class EndlessRunManager
{
    /// <summary>Adds the run points of the game in play (Daily or Endless) to the total, without a cap.</summary>
    public void AddRunPointsToTotal()
    {
        var game = Contexts.sharedInstance.game;
        game.ReplaceTotalPoints((game.hasTotalPoints ? game.totalPoints.value : 0) + game.RunPoints);
    }
}
