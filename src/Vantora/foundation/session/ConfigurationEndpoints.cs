/*
 * Joins the two configured hosts with fixed paths to give the request addresses for account,
 * lobby, payment and game calls. Each address is a computed property, so nothing is cached: every
 * read goes through BaseUrl or BaseSocketUrl to Settings, and throws InvalidOperationException
 * until Use has handed the settings over. The account group appends to APIUrl or directly to a
 * base, while the later groups go through OnAdminHost or OnSocketHost, which treat the slash at
 * the join differently. The host is chosen per endpoint, not per game: one game can bet on the
 * socket host and read its history from the admin host.
 */
namespace Vantora.Foundation;

/// <summary>
/// The endpoint addresses. The path strings are the servers' own, case, misspellings and doubled slashes included:
/// the hosts route case-sensitively and "//api/..." is a different path from "/api/...".
/// </summary>
public static partial class Configuration
{
    /// <summary>A path beginning with "/" on the admin host: "/api/plan" gets one slash after the host, "//api/..." two.</summary>
    static string OnAdminHost(string path) => BaseUrl.TrimEnd('/') + path;

    /// <summary>
    /// Joins without trimming, unlike OnAdminHost, so BaseSocketUrl must be configured without a
    /// trailing slash and the path must begin with one. With a base of "host/",
    /// "/api/aviator/redeem" would become "host//api/aviator/redeem", which is a different path.
    /// </summary>
    static string OnSocketHost(string path) => BaseSocketUrl + path;

    // --- account and profile, after APIUrl -------------------------------------------------------

    public static string Signup => APIUrl + "User/register";
    /// <summary>
    /// APIUrl is BaseUrl + "api/" with no slash added between them, so this group needs a BaseUrl
    /// that ends in "/": "host/" gives "host/api/User/login", but "host" would give
    /// "hostapi/User/login". The addresses built with OnAdminHost come out the same either way.
    /// </summary>
    public static string LogIn => APIUrl + "User/login";
    /// <summary>
    /// The segment is "user" here and "User" in the neighbouring entries. Since case counts in
    /// routing, this path can't be rebuilt from UserUrl, which ends in "User/".
    /// </summary>
    public static string guest_register => APIUrl + "user/guest_register";
    public static string Usersendotp => APIUrl + "User/send_otp";
    public static string Forgot => APIUrl + "User/forgot_password";
    public static string UpdatePassword => APIUrl + "User/update_password";
    public static string profile => APIUrl + "User/profile";
    /// <summary>
    /// Same address as profile; a change of the endpoint has to be made in both.
    /// </summary>
    public static string UserProfile => APIUrl + "User/profile";
    /// <summary>
    /// GetProfileWallet doesn't read this property: it builds the same address from UserUrl +
    /// "wallet", so a changed path must be changed there too.
    /// </summary>
    public static string wallet => APIUrl + "User/wallet";
    public static string Usersetting => APIUrl + "user/setting";
    public static string gameonoff => APIUrl + "user/game_on_off";
    public static string Update_profile => APIUrl + "user/update_profile";
    public static string Change_password => APIUrl + "user/change_password";
    public static string Update_bank_details => APIUrl + "user/update_bank_details";
    public static string Update_kyc => APIUrl + "user/update_kyc";
    public static string Welcomebonus => APIUrl + "User/welcome_bonus";
    public static string Collect_welcome_bonus => APIUrl + "User/collect_welcome_bonus";
    public static string GameStatement => APIUrl + "User/getStatement";
    /// <summary>
    /// Points at the withdrawal log; the withdraw requests under Redeem have their own entries
    /// below.
    /// </summary>
    public static string Withdraw => APIUrl + "User/withdrawal_log";
    public static string Redeem_list => APIUrl + "Redeem/list";
    /// <summary>
    /// Same address as Redeem_list, so the two must change together.
    /// </summary>
    public static string Redeem => APIUrl + "Redeem/list";
    public static string Redeem_Withdraw => APIUrl + "Redeem/Withdraw";
    public static string Redeem_Withdraw_custom => APIUrl + "Redeem/Withdraw_custom";
    /// <summary>
    /// With a BaseUrl ending in one slash this equals CryptoPayment in the deposit group, which
    /// reaches the same path through OnAdminHost.
    /// </summary>
    public static string Place_Order_NowPayment => APIUrl + "Plan/Place_Order_NowPayment";
    /// <summary>
    /// The bet path has a single slash before "api", while SevenUpDownResult has two, so neither
    /// can be derived from the other by swapping the last segment.
    /// </summary>
    public static string SevenUpDownBet => APIUrl + "SevenUp/place_bet";
    /// <summary>
    /// Resolves to the same path as DragonTigerHistory, just as the next entry does for
    /// RouletteGameHistory.
    /// </summary>
    public static string wallet_history_dragon => APIUrl + "User/wallet_history_dragon";
    public static string wallet_history_roulette => APIUrl + "User/wallet_history_roulette";
    /// <summary>
    /// Builds on BaseUrl but writes out "api/" itself, so it equals APIUrl + "user/slot_spin" and
    /// needs the same trailing slash on BaseUrl. A change to APIUrl would not reach this entry or
    /// the payout below.
    /// </summary>
    public static string SlotPlacebet => BaseUrl + "api/user/slot_spin";
    public static string slotWinPayout => BaseUrl + "api/user/slot_payout";
    /// <summary>
    /// The one entry of this group on the socket host. It joins by hand to the same result as
    /// OnSocketHost("/api/AnderBahar/place_bet"), so a change in that helper would not carry over
    /// to it.
    /// </summary>
    public static string AnderBaharPlaceBet => BaseSocketUrl + "/api/" + "AnderBahar/place_bet";

    // --- lobby, notifications, tickets, referral -------------------------------------------------

    public static string GameNotificcations => OnAdminHost("/api/User/randomBoatUsers");
    public static string Get_Notification => OnAdminHost("/api/User/getNotifications");
    public static string createticket => OnAdminHost("/api/User/createTicket");
    public static string getticket => OnAdminHost("/api/User/getTickets");
    public static string LevelWiseRefer => OnAdminHost("/api/User/reffer_level");
    public static string ReferralInfo => OnAdminHost("/api/User/referral_info");
    public static string ReferralResolve => OnAdminHost("/api/User/referral_resolve");
    /// <summary>
    /// Served by the socket host, like the other rummy-tournament addresses further down, although
    /// its neighbours here are on the admin host.
    /// </summary>
    public static string TournamentType => OnSocketHost("/api/rummy-tournament/types");

    // --- deposit ---------------------------------------------------------------------------------

    public static string PlanChips => OnAdminHost("/api/plan");
    public static string GetPaymentData => OnAdminHost("/api/PaymentMethod");
    public static string UpiGateway => OnAdminHost("/api/Plan/Place_Order_Upi_Gateway");
    public static string addcash => OnAdminHost("/api/Plan/addcash");
    public static string addcashgetQR => OnAdminHost("/api/Plan/get_qr");
    public static string USDT_Get_QR => OnAdminHost("/api/Plan/get_usdt_qr");
    public static string CryptoPayment => OnAdminHost("/api/Plan/Place_Order_NowPayment");
    public static string paymentviaagnet => OnAdminHost("/api/User/get_payment_method_by_user_id");
    public static string AgentAddPaymentProof => OnAdminHost("/api/User/addPaymentProof");
    public static string PurchaseHistory => OnAdminHost("/api/User/purchase_history");
    /// <summary>
    /// Differs from PurchaseHistory only in the case of its name; C# treats them as two members,
    /// and both give the same address.
    /// </summary>
    public static string purchasehistory => OnAdminHost("/api/User/purchase_history");

    // --- game histories --------------------------------------------------------------------------

    public static string AndarBaharHistory => OnAdminHost("/api/User/wallet_history");
    public static string AndarBaharPlusHistory => OnAdminHost("/api/User/wallet_history_andar_bahar_plus");
    public static string AnimalRoulletGameHistory => OnAdminHost("/api/User/wallet_history_animal_roulette");
    public static string BaccaratGameHistory => OnAdminHost("/api/User/wallet_history_baccarat");
    public static string CarRoulletGameHistory => OnAdminHost("/api/User/wallet_history_car_roulette");
    public static string Color_PredicationGameHistory => OnAdminHost("/api/User/wallet_history_color_prediction");
    public static string DragonTigerHistory => OnAdminHost("/api/User/wallet_history_dragon");
    public static string HeadAndTileGameHistory => OnAdminHost("/api/User/wallet_history_head_tail");
    public static string JackPotGameHistory => OnAdminHost("/api/User/wallet_history_jackpot");
    /// <summary>
    /// The history paths follow no single pattern: some are "wallet_history_" plus a game, others a
    /// game plus "_gamelog_history". Look each one up rather than composing it from the game's
    /// name.
    /// </summary>
    public static string JhandiMundaGameHistory => OnAdminHost("/api/User/jhandiMunda_gamelog_history");
    public static string PockerGameHistory => OnAdminHost("/api/User/poker_gamelog_history");
    public static string RedAndBlackGameHistory => OnAdminHost("/api/User/wallet_history_red_black");
    public static string RouletteGameHistory => OnAdminHost("/api/User/wallet_history_roulette");
    public static string Rummy_PointGameHistory => OnAdminHost("/api/User/rummy_gamelog_history");
    public static string Rummy_dealGameHistory => OnAdminHost("/api/User/wallet_history_rummy_deal");
    public static string Rummy_poolGameHistory => OnAdminHost("/api/User/wallet_history_rummy_pool");
    public static string SlotGameHistory => OnAdminHost("/api/User/wallet_history_slot");
    public static string TeenPattiHistory => OnAdminHost("/api/User/teenpatti_gamelog_history");
    public static string sevenupdownHistory => OnAdminHost("/api/User/wallet_history_seven_up");
    public static string AviatorMyHistory => OnAdminHost("/api/User/aviator_myHistory");
    public static string AviatorGameHistory => OnAdminHost("/api/User/aviator_GameHistory");
    /// <summary>
    /// The doubled slash is inside the path, after "api". OnAdminHost trims only the end of the
    /// base, so it reaches the server unchanged.
    /// </summary>
    public static string AviatorHistory => OnAdminHost("/api//User/aviatorHistory");
    /// <summary>
    /// From here to the end of the group the histories come from the socket host, so the base must
    /// bring no trailing slash.
    /// </summary>
    public static string ThreeDiceHistory => OnSocketHost("/api/threeDice/wallet_history");
    public static string TrippleFunHistory => OnSocketHost("/api/trippleFun/wallet_history");
    public static string FunTargetHistory => OnSocketHost("/api/funTarget/wallet_history");

    // --- table lists and table status ------------------------------------------------------------

    public static string RummyGettablemaster => OnAdminHost("/api/rummy/get_table_master");
    public static string RummyPoolGettablemaster => OnAdminHost("/api/RummyPool/get_table_master");
    public static string RummyDealGettablemaster => OnAdminHost("/api/RummyDeal/get_table_master");
    public static string GameRummyStatus => OnAdminHost("/api/rummy/status");
    public static string GamePoolRummyStatus => OnAdminHost("/api/RummyPool/status");
    public static string GameDealRummyStatus => OnAdminHost("/api/RummyDeal/status");
    /// <summary>
    /// Teen patti's table calls use the plain segment "game", here and in the two entries below.
    /// </summary>
    public static string TeenPattiGettablemaster => OnAdminHost("/api/game/get_table_master");
    public static string GameTeenPattiStatus => OnAdminHost("/api/game/status");
    public static string teenpattijointable => OnAdminHost("/api/game/join_table");
    public static string poker_get_table_master => OnAdminHost("/api/poker/get_table_master");
    public static string Poker_Status => OnAdminHost("/api/poker/status");
    public static string LudoGettablemaster => OnAdminHost("/api/ludo/get_table_master");
    /// <summary>
    /// This list and ludoGetStatus use the "LudoOld" segment, while LudoGettablemaster uses "ludo";
    /// the status address therefore pairs with this list.
    /// </summary>
    public static string ludoGetLobby => OnAdminHost("/api/LudoOld/get_table_master");
    public static string ludoGetStatus => OnAdminHost("/api/LudoOld/status");
    public static string RummyTournamentList => OnSocketHost("/api/rummy-tournament");
    public static string RummyTournamentParticipate => OnSocketHost("/api/rummy-tournament/participate");
    public static string RummyTournamentInfo => OnSocketHost("/api/rummy-tournament/info");
    public static string GameTournamentRummyStatus => OnSocketHost("/api/rummy-tournament/status");
    /// <summary>
    /// Ends in a slash, unlike the other tournament addresses, so any text appended to it must not
    /// begin with one.
    /// </summary>
    public static string GameTournamentPrizes => OnSocketHost("/api/rummy-tournament/winners/");

    // --- bets and results of the house games, admin host -------------------------------------------

    public static string RoulettePlaceBet => OnAdminHost("//api/Roulette/place_bet");
    /// <summary>
    /// OnAdminHost strips the base's own slash first, which keeps the count at exactly two: "host/"
    /// becomes "host", then "host//api/Roulette/cancel_bet". A plain BaseUrl + path would give
    /// three.
    /// </summary>
    public static string RouletteCancelBet => OnAdminHost("//api/Roulette/cancel_bet");
    public static string RoulettePlacePreviousBet => OnAdminHost("//api/Roulette/repeat_bet");
    /// <summary>
    /// The result path has a lower-case "roulette" where the bet paths have "Roulette"; the
    /// baccarat pair below differs in the same way.
    /// </summary>
    public static string rouletteresult => OnAdminHost("//api/roulette/get_result");
    public static string AnimalRoulletePutBet => OnAdminHost("//api/AnimalRoulette/place_bet");
    public static string AnimalRouletteResult => OnAdminHost("//api/AnimalRoulette/get_result");
    public static string Bacarrat_PutBet => OnAdminHost("//api/Baccarat/place_bet");
    public static string BaccaratResult => OnAdminHost("//api/baccarat/get_result");
    public static string SevenUpDownResult => OnAdminHost("//api/SevenUp/get_result");
    public static string JhundiMunda_Prediction_PutBet => OnAdminHost("//api/JhandiMunda/place_bet");
    public static string Jackpot_TeenPatti_PutBet => OnAdminHost("//api/jackpot/place_bet");
    public static string JackpotTeenPatiResult => OnAdminHost("//api/jackpot/get_result");
    /// <summary>
    /// Back to a single slash before "api". The four colour prediction variants differ by segment:
    /// no suffix here, then 1Min, 3Min and 5Min. Their details and histories are on the admin host,
    /// their bets and results on the socket host.
    /// </summary>
    public static string VCPmindetails => OnAdminHost("/api/ColorPrediction/get_bet_details");
    public static string VCP1mindetails => OnAdminHost("/api/ColorPrediction1Min/get_bet_details");
    public static string VCP3mindetails => OnAdminHost("/api/ColorPrediction3Min/get_bet_details");
    public static string VCP5mindetails => OnAdminHost("/api/ColorPrediction5Min/get_bet_details");
    public static string Color_Prediction_myHistory => OnAdminHost("/api/ColorPrediction/myHistory");
    public static string Color_Prediction_1Min_myHistory => OnAdminHost("/api/ColorPrediction1Min/myHistory");
    public static string Color_Prediction_3Min_myHistory => OnAdminHost("/api/ColorPrediction3Min/myHistory");
    public static string Color_Prediction_5Min_myHistory => OnAdminHost("/api/ColorPrediction5Min/myHistory");
    /// <summary>
    /// The last segment starts with a capital here, unlike "myHistory" above, and the case must be
    /// kept.
    /// </summary>
    public static string Color_Prediction_GameHistory => OnAdminHost("/api/ColorPrediction/GameHistory");
    public static string Color_Prediction_1Min_GameHistory => OnAdminHost("/api/ColorPrediction1Min/GameHistory");
    public static string Color_Prediction_3Min_GameHistory => OnAdminHost("/api/ColorPrediction3Min/GameHistory");
    public static string Color_Prediction_5Min_GameHistory => OnAdminHost("/api/ColorPrediction5Min/GameHistory");

    // --- bets and results of the house games, socket host --------------------------------------------

    public static string Color_Prediction_PutBet => OnSocketHost("/api/ColorPrediction/place_bet");
    /// <summary>
    /// Same address as Color_Prediction_PutBet, so both must change together.
    /// </summary>
    public static string JColor_Prediction_PutBet => OnSocketHost("/api/ColorPrediction/place_bet");
    public static string Color_Prediction_1Min_PutBet => OnSocketHost("/api/ColorPrediction1Min/place_bet");
    public static string Color_Prediction_3Min_PutBet => OnSocketHost("/api/ColorPrediction3Min/place_bet");
    public static string Color_Prediction_5Min_PutBet => OnSocketHost("/api/ColorPrediction5Min/place_bet");
    public static string ColorPredictionResult => OnSocketHost("/api/ColorPrediction/get_result");
    /// <summary>
    /// Same address as ColorPredictionResult; the three timed variants below each have a segment of
    /// their own.
    /// </summary>
    public static string VCPResult => OnSocketHost("/api/ColorPrediction/get_result");
    public static string VCP1MinResult => OnSocketHost("/api/ColorPrediction1Min/get_result");
    public static string VCP3MinResult => OnSocketHost("/api/ColorPrediction3Min/get_result");
    public static string VCP5MinResult => OnSocketHost("/api/ColorPrediction5Min/get_result");
    public static string triplefunPlaceBet => OnSocketHost("/api/funTarget/place_bet");
    public static string triplefunResult => OnSocketHost("/api/funTarget/get_result");
    public static string AviatorAddBet => OnSocketHost("/api/aviator/place_bet");
    /// <summary>
    /// Written "cancelBet", where roulette's path has "cancel_bet". The aviator actions go to the
    /// socket host, while its three histories are read from the admin host.
    /// </summary>
    public static string AviatorCancelBet => OnSocketHost("/api/aviator/cancelBet");
    public static string AviatorRedeem => OnSocketHost("/api/aviator/redeem");
}
