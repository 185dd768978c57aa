/// <summary>How long a repeat of one notice type is suppressed after it was allowed.</summary>
public record struct NoticeModel(NoticeType NoticeType, float LimitTime);
