'use strict';

const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const pictures = require('./pictures');

// The player's own forms: profile (name, e-mail, picture), password, bank or
// crypto payout details and KYC. Every route acts for a signed-in player. A
// refusal is HTTP 200 with code 406 and the reason in `message`; the reasons
// are listed in README.md.

const MESSAGES = {
  nameBlank: 'Please enter your name',
  nameGuest: 'A name may not contain "Guest"',
  email: 'Please enter a valid e-mail address',
  picture: 'A picture must be a PNG or JPEG of at most 4096 x 4096 pixels',
  oldPassword: 'The old password is wrong',
  newPassword: 'Please enter a new password',
  accountNumber: 'The account number must have at least 9 digits',
  ifsc: 'Please enter the IFSC code',
  aadhaar: 'The Aadhaar number must be 12 digits',
  pan: 'The PAN must be 5 capital letters, 4 digits and a capital letter',
};

const EMAIL = /^[^\s@]+@[^\s@]+\.[^\s@]+$/;
// Written out, so that no other script's digits count as digits.
const ACCOUNT_NUMBER = /^[0-9]{9,}$/;
const AADHAAR = /^[0-9]{12}$/;
const PAN = /^[A-Z]{5}[0-9]{4}[A-Z]$/;
const BASE64 = /^[A-Za-z0-9+/]*={0,2}$/;
const MAX_SIDE = 4096;

addSeeder((s) => {
  s.uploadCount = 0;
});

const text = (value) => (value === undefined || value === null ? '' : String(value));

// ---- pictures --------------------------------------------------------------

// The width and height a PNG or JPEG header declares, or null for anything else.
function pictureSize(data) {
  if (data.length >= 24 && data.subarray(0, 8).equals(Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]))) {
    if (data.subarray(12, 16).toString('latin1') !== 'IHDR') return null;
    return { type: 'png', width: data.readUInt32BE(16), height: data.readUInt32BE(20) };
  }
  if (data.length >= 4 && data[0] === 0xff && data[1] === 0xd8) {
    // Walk the segments to the first frame header.
    let at = 2;
    while (at + 4 <= data.length) {
      if (data[at] !== 0xff) return null;
      const marker = data[at + 1];
      if (marker === 0xff) {
        at++;
        continue;
      }
      if (marker === 0xd8 || marker === 0x01 || (marker >= 0xd0 && marker <= 0xd7)) {
        at += 2;
        continue;
      }
      const length = data.readUInt16BE(at + 2);
      if (length < 2) return null;
      const frame = marker >= 0xc0 && marker <= 0xcf && ![0xc4, 0xc8, 0xcc].includes(marker);
      if (frame) {
        if (at + 9 > data.length) return null;
        return { type: 'jpg', height: data.readUInt16BE(at + 5), width: data.readUInt16BE(at + 7) };
      }
      if (marker === 0xd9 || marker === 0xda) return null;
      at += 2 + length;
    }
  }
  return null;
}

// A picture field: "" keeps what is stored (null); otherwise the decoded
// picture, or an error when it is not a PNG or JPEG of an allowed size.
function readPicture(field) {
  const value = text(field).replace(/\s+/g, '');
  if (value === '') return { picture: null };
  if (value.length % 4 !== 0 || !BASE64.test(value)) return { error: MESSAGES.picture };
  const data = Buffer.from(value, 'base64');
  const size = pictureSize(data);
  if (!size || size.width < 1 || size.height < 1 || size.width > MAX_SIDE || size.height > MAX_SIDE) {
    return { error: MESSAGES.picture };
  }
  return { picture: { data, type: size.type } };
}

// Keeps a new picture as a new file under /data/post/, so a client that
// cached the old address downloads the new one.
function keepPicture(kind, account, picture) {
  const name = `${kind}_${account.id}_${++state.uploadCount}_${Date.now().toString(36)}.${picture.type}`;
  pictures.add('/data/post/', name, picture.data);
  return name;
}

// ---- checks ----------------------------------------------------------------

// Each returns the refusal's message, or null when the form may be applied.
function checkProfile(body) {
  const name = text(body.name);
  if (name.trim() === '') return MESSAGES.nameBlank;
  if (name.includes('Guest')) return MESSAGES.nameGuest;
  if (!EMAIL.test(text(body.email))) return MESSAGES.email;
  return readPicture(body.profile_pic).error ?? null;
}

function isCryptoForm(body) {
  return body.crypto_address !== undefined || body.crypto_wallet_type !== undefined || body.crypto_qr !== undefined;
}

function checkBank(body) {
  if (isCryptoForm(body)) return readPicture(body.crypto_qr).error ?? null;
  if (!ACCOUNT_NUMBER.test(text(body.acc_no))) return MESSAGES.accountNumber;
  if (text(body.ifsc_code).trim() === '') return MESSAGES.ifsc;
  return readPicture(body.passbook_img).error ?? null;
}

function checkKyc(body) {
  if (!AADHAAR.test(text(body.aadhar_no))) return MESSAGES.aadhaar;
  if (!PAN.test(text(body.pan_no))) return MESSAGES.pan;
  return readPicture(body.aadhar_img).error ?? readPicture(body.pan_img).error ?? null;
}

function now() {
  return new Date().toISOString().slice(0, 19).replace('T', ' ');
}

// ---- routes ----------------------------------------------------------------

function registerProfileForms(app) {
  const session = accounts.requireSession();
  const refuse = (res, message) => res.json({ message, code: 406 });

  app.post('/api/user/update_profile', session, (req, res) => {
    const error = checkProfile(req.body);
    if (error) return refuse(res, error);
    const account = req.account;
    account.name = text(req.body.name);
    account.email = text(req.body.email);
    const { picture } = readPicture(req.body.profile_pic);
    if (picture) account.profile_pic = keepPicture('profile', account, picture);
    account.updated_date = now();
    accounts.saveUsers();
    res.json({ message: 'Profile Updated Successfully', code: 200 });
  });

  app.post('/api/user/change_password', session, async (req, res) => {
    const account = req.account;
    if (!(await accounts.checkPassword(account, text(req.body.old_password)))) return refuse(res, MESSAGES.oldPassword);
    if (text(req.body.new_password) === '') return refuse(res, MESSAGES.newPassword);
    // The session stays: the player goes on without signing in again.
    await accounts.setPassword(account, text(req.body.new_password));
    accounts.saveUsers();
    res.json({ message: 'Password changed successfully', code: 200 });
  });

  app.post('/api/user/update_bank_details', session, (req, res) => {
    const error = checkBank(req.body);
    if (error) return refuse(res, error);
    const account = req.account;
    const entry = account.bank[0] ?? { id: String(account.bank.length + 1), user_id: account.id, added_date: now() };
    if (isCryptoForm(req.body)) {
      entry.crypto_address = text(req.body.crypto_address);
      entry.crypto_wallet_type = text(req.body.crypto_wallet_type);
      const { picture } = readPicture(req.body.crypto_qr);
      if (picture) entry.crypto_qr = keepPicture('crypto_qr', account, picture);
    } else {
      entry.bank_name = text(req.body.bank_name);
      entry.ifsc_code = text(req.body.ifsc_code);
      entry.acc_holder_name = text(req.body.acc_holder_name);
      entry.acc_no = text(req.body.acc_no);
      const { picture } = readPicture(req.body.passbook_img);
      if (picture) entry.passbook_img = keepPicture('passbook', account, picture);
    }
    entry.updated_date = now();
    account.bank = [entry];
    accounts.saveUsers();
    const what = isCryptoForm(req.body) ? 'Crypto details' : 'Bank details';
    res.json({ message: `${what} updated successfully`, code: 200 });
  });

  app.post('/api/user/update_kyc', session, (req, res) => {
    const error = checkKyc(req.body);
    if (error) return refuse(res, error);
    const account = req.account;
    const entry = account.kyc[0] ?? { id: '1', user_id: account.id, added_date: now() };
    entry.aadhar_no = text(req.body.aadhar_no);
    entry.pan_no = text(req.body.pan_no);
    const aadhaar = readPicture(req.body.aadhar_img).picture;
    if (aadhaar) entry.aadhar_img = keepPicture('aadhar', account, aadhaar);
    const pan = readPicture(req.body.pan_img).picture;
    if (pan) entry.pan_img = keepPicture('pan', account, pan);
    // A new submission waits for review again.
    entry.status = '0';
    entry.reason = '';
    entry.updated_date = now();
    account.kyc = [entry];
    accounts.saveUsers();
    res.json({ message: 'KYC submitted successfully', code: 200 });
  });
}

module.exports = { registerProfileForms, checkProfile, checkBank, checkKyc, pictureSize, readPicture, MESSAGES };
