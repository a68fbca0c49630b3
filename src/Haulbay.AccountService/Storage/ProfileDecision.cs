namespace Haulbay.AccountService.Storage;

/// <summary>
/// What a rule decided about one profile: the record to store (none keeps the stored one) and
/// the answer to give.
/// </summary>
public readonly record struct ProfileDecision<TResult>(ProfileRecord? Store, TResult Result);
