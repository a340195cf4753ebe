'use strict';

const crypto = require('node:crypto');
const { state, addSeeder } = require('./state');
const { requireApiKey, randomKey } = require('./auth');
const { bodyParser } = require('./body');
const accounts = require('./accounts');

// Sign-in, guest sign-in, sign-up, one-time passwords, password reset and the
// install-referral lookup of the admin host. None of these posts carries a
// session pair: the API key in the `Token` header is their only check. Every
// refusal is HTTP 200 with code 406 and the reason in `message`, as the client
// shows the message of any code but 200.

// The one OTP every request for one is "sent" with. Tests read it from
// VANTORA_TEST_OTP; unset, it is random and known to nobody. It appears in no
// reply and no log.
const OTP = process.env.VANTORA_TEST_OTP || String(crypto.randomInt(0, 1e6)).padStart(6, '0');
const OTP_LIFETIME_MS = 10 * 60 * 1000;
const OTP_TRIES = 5;

const MOBILE = /^\d{5,15}$/;

const DEFAULT_REFERRAL_ANSWER = { message: 'Success', code: 200, referral_code: '' };

addSeeder((s) => {
  s.otps = new Map(); // otp_id (decimal text) -> {mobile, purpose, expires, tries}
  s.nextOtpId = 1;
  s.referralResolve = { ...DEFAULT_REFERRAL_ANSWER };
});

const refuse = (res, message) => res.json({ code: 406, message });
const text = (value) => (value === undefined || value === null ? '' : String(value));

function sameText(a, b) {
  const x = crypto.createHash('sha256').update(text(a)).digest();
  const y = crypto.createHash('sha256').update(text(b)).digest();
  return crypto.timingSafeEqual(x, y);
}

function issueOtp(mobile, purpose) {
  // Ids start above 1000 so that they read as real ones; they never repeat within a run.
  const id = String(1000 + state.nextOtpId++);
  state.otps.set(id, { mobile, purpose, expires: Date.now() + OTP_LIFETIME_MS, tries: 0 });
  return id;
}

// Whether `otp` is right for the OTP `otpId` was issued with, for this mobile
// and purpose. A wrong guess counts; after OTP_TRIES the id is spent.
function otpAccepted(otpId, otp, mobile, purpose) {
  const id = text(otpId).trim();
  const issued = /^\d+$/.test(id) ? state.otps.get(id) : undefined;
  if (!issued || issued.purpose !== purpose || issued.mobile !== mobile || issued.expires < Date.now()) return false;
  if (sameText(otp, OTP)) return true;
  if (++issued.tries >= OTP_TRIES) state.otps.delete(id);
  return false;
}

// The control record masks only token and password fields; the OTP is as
// secret as they are.
function maskOtp(req, res, next) {
  const values = req.controlEntry?.values;
  if (values && Object.hasOwn(values, 'otp')) values.otp = '***';
  next();
}

// Express 4 does not pass rejections of async handlers on.
const handle = (fn) => (req, res, next) => Promise.resolve(fn(req, res)).catch(next);

function registerAuthRoutes(app, ctx) {
  app.post(
    '/api/User/login',
    handle(async (req, res) => {
      const account = accounts.findByMobile(req.body.mobile);
      // Guests have no mobile number and so never match; the password is
      // checked even for an unknown number so that both refusals take the same time.
      const ok = await accounts.checkPassword(account, req.body.password);
      if (!ok) return refuse(res, 'Invalid mobile number or password');
      accounts.signIn(account);
      accounts.saveUsers();
      res.json(accounts.loginReply(account, ctx, 'Login successfully'));
    }),
  );

  // The device's id names the guest: the same device gets the same account
  // back, with a new session.
  app.post('/api/user/guest_register', (req, res) => {
    const uniqueToken = text(req.body.unique_token).trim();
    if (uniqueToken === '') return refuse(res, 'Device id is required');
    let account = accounts.findGuest(uniqueToken);
    const known = account !== null;
    if (!known) {
      account = accounts.createAccount({
        name: (id) => `Guest_${id}`,
        user_type: '1',
        unique_token: uniqueToken,
        country_code: text(req.body.country_code),
      });
    }
    const token = accounts.signIn(account);
    accounts.saveUsers();
    res.json({ message: known ? 'Login successfully' : 'Guest registered successfully', user_id: account.id, token, code: 200 });
  });

  app.post('/api/User/send_otp', maskOtp, (req, res) => {
    const mobile = text(req.body.mobile).trim();
    if (!MOBILE.test(mobile)) return refuse(res, 'Please enter a valid mobile number');
    if (accounts.findByMobile(mobile)) return refuse(res, 'Mobile number already registered');
    res.json({ message: 'Otp has been sent', otp_id: Number(issueOtp(mobile, 'register')), code: 200 });
  });

  // Sign-up sends an empty otp and otp_id and is then taken without an OTP;
  // when either is given, the pair must be one issued by send_otp for this number.
  app.post(
    '/api/User/register',
    maskOtp,
    handle(async (req, res) => {
      const b = req.body;
      const name = text(b.name).trim();
      const mobile = text(b.mobile).trim();
      const password = text(b.password);
      if (name === '') return refuse(res, 'Please enter your name');
      if (!MOBILE.test(mobile)) return refuse(res, 'Please enter a valid mobile number');
      if (password === '') return refuse(res, 'Please enter a password');
      if (accounts.findByMobile(mobile)) return refuse(res, 'Mobile number already registered');
      const otpId = text(b.otp_id);
      const otp = text(b.otp);
      if ((otpId !== '' || otp !== '') && !otpAccepted(otpId, otp, mobile, 'register')) return refuse(res, 'Invalid OTP');

      const referrer = accounts.findByReferralCode(b.referral_code);
      const passwordHash = await accounts.hashPassword(password);
      // Checked again: another sign-up of the number may have finished while
      // the password was being hashed.
      if (accounts.findByMobile(mobile)) return refuse(res, 'Mobile number already registered');
      const account = accounts.createAccount({
        name,
        mobile,
        gender: text(b.gender) || 'm',
        country_code: text(b.country_code),
        unique_token: text(b.device_id),
        referred_by: referrer ? referrer.id : '',
        passwordHash,
        // What the sign-up said, for tests to look at; no reply carries it.
        signup: {
          type: text(b.type),
          app: text(b.app),
          referral_code: text(b.referral_code),
          referral_source: text(b.referral_source),
          device_id: text(b.device_id),
        },
      });
      if (otpId !== '') state.otps.delete(otpId.trim());
      const token = accounts.signIn(account);
      accounts.saveUsers();
      res.json({ message: 'Registered successfully', user_id: account.id, token, code: 200 });
    }),
  );

  app.post('/api/User/forgot_password', (req, res) => {
    const mobile = text(req.body.mobile).trim();
    if (!MOBILE.test(mobile)) return refuse(res, 'Please enter a valid mobile number');
    if (!accounts.findByMobile(mobile)) return refuse(res, 'Mobile number is not registered');
    // otp_id goes out as a string of digits here, unlike send_otp's number.
    res.json({ message: 'OTP has been sent to your mobile number', otp_id: issueOtp(mobile, 'reset'), code: 200 });
  });

  app.post(
    '/api/User/update_password',
    maskOtp,
    handle(async (req, res) => {
      const mobile = text(req.body.mobile).trim();
      const password = text(req.body.new_password);
      if (password === '') return refuse(res, 'Please enter a new password');
      const account = accounts.findByMobile(mobile);
      if (!account || !otpAccepted(req.body.otp_id, req.body.otp, mobile, 'reset')) return refuse(res, 'Invalid OTP');
      state.otps.delete(text(req.body.otp_id).trim());
      await accounts.setPassword(account, password);
      // A new password ends the session made with the old one.
      account.token = '';
      accounts.saveUsers();
      res.json({ message: 'Password updated successfully', code: 200 });
    }),
  );

  // The install-referral lookup: an empty form in, the code the install came
  // with out (none by default; tests set one through the control route).
  app.post('/api/User/referral_resolve', (req, res) => {
    const { message, code, referral_code: referralCode } = state.referralResolve;
    res.json({ message, code, referral_code: referralCode });
  });

  if (process.env.VANTORA_CONTROL === '1') registerAuthControl(app);
  return ctx;
}

// Test control of these routes, on the admin host, next to the routes of
// lib/control.js and under the same key.
function registerAuthControl(app) {
  const key = process.env.VANTORA_TOKEN || randomKey();
  const parse = bodyParser();
  // The general control router in front may have read the body already.
  const body = (req, res, next) => (req.fields ? next() : parse(req, res, next));
  const guard = [requireApiKey(key), body];
  const ok = (extra = {}) => ({ code: 200, message: 'OK', ...extra });

  // {referral_code?, code?, message?}: the answer of the install lookup until
  // the next reset; an empty body puts the default back.
  app.post('/__control/referral_resolve', ...guard, (req, res) => {
    const b = req.body || {};
    const code = b.code === undefined ? 200 : Number(b.code);
    if (!Number.isInteger(code)) return res.json({ code: 400, message: '"code" must be a whole number' });
    state.referralResolve = {
      message: b.message === undefined ? (code === 200 ? 'Success' : 'No referral found') : String(b.message),
      code,
      referral_code: text(b.referral_code),
    };
    res.json(ok({ answer: state.referralResolve }));
  });

  // ?mobile= or ?id=: the stored account and what its sign-up sent, or null.
  app.get('/__control/user', ...guard, (req, res) => {
    const account =
      req.query.mobile !== undefined ? accounts.findByMobile(req.query.mobile) : accounts.find(text(req.query.id));
    if (!account) return res.json(ok({ user: null }));
    const signup = account.signup || {};
    res.json(
      ok({
        user: {
          id: account.id,
          mobile: account.mobile,
          name: account.name,
          user_type: account.user_type,
          country_code: text(account.country_code),
          referral_code: account.referral_code,
          referred_by: text(account.referred_by),
          unique_token: text(account.unique_token),
          signed_in: account.token !== '',
          signup_referral_code: text(signup.referral_code),
          signup_referral_source: text(signup.referral_source),
          signup_type: text(signup.type),
          signup_app: text(signup.app),
        },
      }),
    );
  });
}

module.exports = registerAuthRoutes;
