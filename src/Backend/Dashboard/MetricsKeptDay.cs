namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// What is kept of one day under one split, each part with the events stored up to the last day it depends on
/// (<see cref="MetricsDayTotals"/>): its facts, its figures and its cohort, any of them missing.
/// </summary>
internal sealed record MetricsKeptDay(
    int Day, MetricsDayFacts? Facts, long FactsEvents, MetricsDay? Figures, long FiguresEvents, MetricsCohort? Cohort, long CohortEvents);
