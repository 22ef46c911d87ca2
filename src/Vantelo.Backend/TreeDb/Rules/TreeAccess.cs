namespace Vantelo.Backend.TreeDb.Rules;

/// <summary>Decides one read or write at the location a rule matched.</summary>
public delegate bool TreeAccess(TreeRuleContext context);
