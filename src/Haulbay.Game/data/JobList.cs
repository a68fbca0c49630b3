/// <summary>The job ids offered on the job board; the same id may occur twice. Kept in the job-list save file.</summary>
[Serializable]
public class JobList
{
    public List<int>? List;
}
