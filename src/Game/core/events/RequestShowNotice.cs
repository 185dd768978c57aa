/// <summary>Show an in-race notice.</summary>
public readonly record struct RequestShowNotice(NoticeType Type) : IDomainEvent;
