/*
 * Carries one stored row, its value boxed as Kind's type.
 */
namespace Frostpeak.Platform.Store;

public readonly record struct StoreEntry(string Key, StoreValueKind Kind, object Value);
