/// <summary>Show a tutorial board's notice.</summary>
public readonly record struct RequestShowTutorialNotice(NoticeType Type) : IDomainEvent;
