using Halden.Game.Rules;

namespace Halden.Game.Online.Hosting;

/// <summary>The one thread the rules' Lua world allows: every shot the server plays runs there, one at a time.</summary>
public interface IRulesThread
{
    Task<T> RunAsync<T>(Func<IMatchRules, T> work);
}
